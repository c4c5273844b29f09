/*
 * Tests how DrawList.Changes compares two frames and answers with a DirtyArea: nothing, a
 * rectangle of whole pixels, or the whole window. A list holds, in drawing order, each item's
 * bounds and a DrawKey that stands for what decides its pixels. The table of cases feeds one
 * theory through the cases' names; the other tests cover undescribed drawings, the keys
 * themselves, and the arithmetic of areas.
 */
using Match3.Desktop.Drawing;
using Raylib_cs;

namespace Match3.Desktop.Tests.Drawing;

/// <summary>Two frames' draw lists tell which part of the window changed, so that only it is drawn again.</summary>
public sealed class DrawListTests
{
    private const int Width = 450, Height = 800;

    /// <summary>
    /// These rectangles must stay above the table of cases: static fields are initialised in the
    /// order they are written, and the table would otherwise be built from empty ones.
    /// </summary>
    private static readonly Rectangle Gem = new(175f, 445f, 98.2f, 98.2f);
    /// <summary>
    /// Reaches from 227.5 to 442.5 across and from 31.5 to 50.3 down, so the whole pixels that
    /// cover it run from 227 to 443 and from 31 to 51: 216 by 20.
    /// </summary>
    private static readonly Rectangle Clock = new(227.5f, 31.5f, 215f, 18.8f);
    private static readonly Rectangle Backdrop = new(0f, 0f, Width, Height);

    /// <summary>
    /// The value stands in for whatever else decides an item's pixels: the same kind and value give
    /// equal keys, another value means the item looks different.
    /// </summary>
    private static DrawKey Key(int kind, float value) => new DrawKey(kind).Add(value);

    // Each case: the last frame's items, this frame's, and the part of the window that changed.
    private static readonly Dictionary<string, ((Rectangle, DrawKey)[] before, (Rectangle, DrawKey)[] now, DirtyArea changed)> Cases = new()
    {
        ["the same items"] = (
            [(Backdrop, Key(DrawKinds.Sprite, 0f)), (Gem, Key(DrawKinds.Sprite, 1f))],
            [(Backdrop, Key(DrawKinds.Sprite, 0f)), (Gem, Key(DrawKinds.Sprite, 1f))],
            DirtyArea.None),
        // A fraction of a pixel still changes the pixels at its edges: whole pixels that cover it.
        ["a gem grown in place"] = (
            [(Backdrop, Key(DrawKinds.Sprite, 0f)), (Gem, Key(DrawKinds.Sprite, 1f))],
            [(Backdrop, Key(DrawKinds.Sprite, 0f)), (DrawList.Grow(Gem, 2.5f), Key(DrawKinds.Sprite, 1f))],
            new DirtyArea(172, 442, 104, 104, false)),
        ["a label with other characters in the same box"] = (
            [(Clock, Key(DrawKinds.Widget, 1f)), (Gem, Key(DrawKinds.Sprite, 1f))],
            [(Clock, Key(DrawKinds.Widget, 2f)), (Gem, Key(DrawKinds.Sprite, 1f))],
            new DirtyArea(227, 31, 216, 20, false)),
        // Both changes in one rectangle: everything between them is drawn again too.
        ["a gem and a label apart"] = (
            [(Clock, Key(DrawKinds.Widget, 1f)), (Gem, Key(DrawKinds.Sprite, 1f))],
            [(Clock, Key(DrawKinds.Widget, 2f)), (Gem, Key(DrawKinds.Sprite, 2f))],
            new DirtyArea(175, 31, 268, 513, false)),
        ["an item more"] = (
            [(Gem, Key(DrawKinds.Sprite, 1f))],
            [(Gem, Key(DrawKinds.Sprite, 1f)), (Clock, Key(DrawKinds.Widget, 1f))],
            DirtyArea.Whole),
        // The same items in another order lie on top of each other the other way round.
        ["two items swapped"] = (
            [(Gem, Key(DrawKinds.Sprite, 1f)), (Clock, Key(DrawKinds.Widget, 1f))],
            [(Clock, Key(DrawKinds.Widget, 1f)), (Gem, Key(DrawKinds.Sprite, 1f))],
            new DirtyArea(175, 31, 268, 513, false)),
        ["the backdrop in another colour"] = (
            [(Backdrop, Key(DrawKinds.Backdrop, 1f)), (Gem, Key(DrawKinds.Sprite, 1f))],
            [(Backdrop, Key(DrawKinds.Backdrop, 2f)), (Gem, Key(DrawKinds.Sprite, 1f))],
            DirtyArea.Whole),
        // What moves off the window changes none of it.
        ["a sprite moved beyond the window"] = (
            [(new Rectangle(500f, 10f, 20f, 20f), Key(DrawKinds.Sprite, 1f))],
            [(new Rectangle(520f, 10f, 20f, 20f), Key(DrawKinds.Sprite, 1f))],
            DirtyArea.None),
    };

    /// <summary>
    /// Just the names are handed to the theory, which looks the lists up by them, so a failing case
    /// shows under its name.
    /// </summary>
    public static TheoryData<string> Frames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Frames))]
    public void Two_frames_lists_give_the_part_of_the_window_that_changed(string frames)
    {
        ((Rectangle, DrawKey)[] before, (Rectangle, DrawKey)[] now, DirtyArea expected) = Cases[frames];
        DirtyArea changed = DrawList.Changes(List(before), List(now), Width, Height);
        // Compared by hand rather than with Assert.Equal so that the message can name the case
        // along with both areas.
        Assert.True(expected == changed, $"With {frames}: {changed}, not {expected}.");
    }

    [Fact]
    public void Something_the_list_cannot_describe_changes_the_whole_window_in_that_frame_and_the_next()
    {
        DrawList plain = List([(Gem, Key(DrawKinds.Sprite, 1f))]);
        DrawList overlaid = List([(Gem, Key(DrawKinds.Sprite, 1f))]);
        overlaid.AddUnknown();
        Assert.Equal(DirtyArea.Whole, DrawList.Changes(plain, overlaid, Width, Height));
        // The frame after has to be drawn whole as well, because what the unknown drawing left on
        // the window can lie anywhere and must be painted over.
        Assert.Equal(DirtyArea.Whole, DrawList.Changes(overlaid, plain, Width, Height));
    }

    [Fact]
    public void Keys_tell_apart_what_decides_the_pixels()
    {
        // Adds the parts in one fixed order, so that two keys differ only through the arguments.
        ulong Label(string characters, float size, int alpha) =>
            new DrawKey(DrawKinds.Widget).Add(characters.AsSpan()).Add(size).Add(new Color(255, 255, 255, alpha)).value;

        Assert.Equal(Label("12:00", 20f, 255), Label("12:00", 20f, 255));
        Assert.NotEqual(Label("12:00", 20f, 255), Label("12:01", 20f, 255));
        // Even a hundredth of a size, or one level of alpha, has to give another key; otherwise a
        // slow swell or fade would leave old pixels standing.
        Assert.NotEqual(Label("12:00", 20f, 255), Label("12:00", 20.01f, 255));
        Assert.NotEqual(Label("12:00", 20f, 255), Label("12:00", 20f, 254));
        // The characters are counted: "ab" then "c" is not "a" then "bc".
        Assert.NotEqual(new DrawKey(1).Add("ab").Add("c").value, new DrawKey(1).Add("a").Add("bc").value);
    }

    [Fact]
    public void A_change_is_within_the_area_drawn_first_only_when_it_lies_inside()
    {
        var first = new DirtyArea(100, 100, 50, 50, false);
        Assert.True(DirtyArea.None.IsWithin(first));
        // Ends at 150, just where the first area ends (100 + 50), and still counts as inside; one
        // pixel wider, as in the next line, reaches 151 and does not.
        Assert.True(new DirtyArea(110, 110, 40, 40, false).IsWithin(first));
        Assert.False(new DirtyArea(110, 110, 41, 40, false).IsWithin(first));
        Assert.False(DirtyArea.Whole.IsWithin(first));
        Assert.True(first.IsWithin(DirtyArea.Whole));
        // No change lies within any area, but an area with pixels does not lie within an empty
        // one.
        Assert.False(first.IsWithin(DirtyArea.None));
        // Growing moves each edge outwards: 100 - 6 = 94, and 50 + 2 * 6 = 62.
        Assert.Equal(new DirtyArea(94, 94, 62, 62, false), first.Grow(6, Width, Height));
        // Growing stops at the window's edge: 2 - 4 would start at -2, so the area runs from 0 to
        // 8 and is 8 wide, not 10.
        Assert.Equal(new DirtyArea(0, 0, 8, 8, false), new DirtyArea(2, 2, 2, 2, false).Grow(4, Width, Height));
    }

    /// <summary>
    /// Adds the items in the order given, which matters because the order decides what lies on top.
    /// </summary>
    private static DrawList List((Rectangle bounds, DrawKey key)[] items)
    {
        var list = new DrawList();
        foreach ((Rectangle bounds, DrawKey key) in items)
            list.Add(bounds, key);
        return list;
    }
}
