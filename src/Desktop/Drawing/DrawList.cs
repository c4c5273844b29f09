using Raylib_cs;

namespace Match3.Desktop.Drawing;

/// <summary>
/// What a frame draws, item by item in drawing order: where each item may touch the window
/// (window pixels, y down, with room for its edges) and a key made of everything that decides its
/// pixels. Two frames' lists tell which part of the window changed (<see cref="Changes"/>), so a
/// frame whose picture would be the same is not drawn again, and one where a little moved is
/// drawn only there. The list is refilled every frame without allocating once it has grown.
/// </summary>
internal sealed class DrawList
{
    /// <summary>Share of the window above which a change counts as the whole window: drawing it part by part would save little.</summary>
    private const float WholeShare = 0.5f;

    private readonly List<Item> _items = [];
    private bool _unknown;

    private readonly record struct Item(Rectangle bounds, ulong key);

    public int count => _items.Count;

    public void Clear()
    {
        _items.Clear();
        _unknown = false;
    }

    public void CopyFrom(DrawList other)
    {
        _items.Clear();
        _items.AddRange(other._items);
        _unknown = other._unknown;
    }

    /// <summary>An item of the frame: <paramref name="bounds"/> covers every pixel it may touch.</summary>
    public void Add(Rectangle bounds, DrawKey key) => _items.Add(new Item(bounds, key.value));

    /// <summary>Something of the frame that the list cannot describe: the frame counts as changed all over.</summary>
    public void AddUnknown() => _unknown = true;

    /// <summary>The part of a window of this size that differs between <paramref name="before"/> and <paramref name="now"/>.</summary>
    public static DirtyArea Changes(DrawList before, DrawList now, int width, int height)
    {
        if (before._unknown || now._unknown || before._items.Count != now._items.Count)
            return DirtyArea.Whole;
        bool any = false;
        float left = 0f, top = 0f, right = 0f, bottom = 0f;
        for (int i = 0; i < now._items.Count; i++)
        {
            Item a = before._items[i], b = now._items[i];
            if (a.key == b.key && Same(a.bounds, b.bounds))
                continue;
            Include(a.bounds, ref any, ref left, ref top, ref right, ref bottom);
            Include(b.bounds, ref any, ref left, ref top, ref right, ref bottom);
        }
        if (!any)
            return DirtyArea.None;
        DirtyArea area = DirtyArea.Of(left, top, right, bottom, width, height);
        return area.isNone ? DirtyArea.None : area.width * area.height > WholeShare * width * height ? DirtyArea.Whole : area;
    }

    private static void Include(Rectangle r, ref bool any, ref float left, ref float top, ref float right, ref float bottom)
    {
        if (r.Width <= 0f || r.Height <= 0f)
            return;
        if (!any)
        {
            (left, top, right, bottom) = (r.X, r.Y, r.X + r.Width, r.Y + r.Height);
            any = true;
            return;
        }
        left = MathF.Min(left, r.X);
        top = MathF.Min(top, r.Y);
        right = MathF.Max(right, r.X + r.Width);
        bottom = MathF.Max(bottom, r.Y + r.Height);
    }

    private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    /// <summary>A rectangle grown by <paramref name="margin"/> on every side.</summary>
    public static Rectangle Grow(Rectangle r, float margin) => new(r.X - margin, r.Y - margin, r.Width + 2f * margin, r.Height + 2f * margin);
}

/// <summary>The part of the window a frame changes: none, the whole window, or a rectangle of whole pixels (y down).</summary>
internal readonly record struct DirtyArea(int x, int y, int width, int height, bool isWhole)
{
    public static readonly DirtyArea None = new(0, 0, 0, 0, false);
    public static readonly DirtyArea Whole = new(0, 0, 0, 0, true);

    public bool isNone => !isWhole && (width <= 0 || height <= 0);

    /// <summary>The whole pixels that cover the rectangle from (left, top) to (right, bottom), cut to the window.</summary>
    public static DirtyArea Of(float left, float top, float right, float bottom, int windowWidth, int windowHeight)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(left)), y0 = Math.Max(0, (int)MathF.Floor(top));
        int x1 = Math.Min(windowWidth, (int)MathF.Ceiling(right)), y1 = Math.Min(windowHeight, (int)MathF.Ceiling(bottom));
        return x1 <= x0 || y1 <= y0 ? None : new DirtyArea(x0, y0, x1 - x0, y1 - y0, false);
    }

    /// <summary>Whether this area lies inside <paramref name="other"/>.</summary>
    public bool IsWithin(DirtyArea other) =>
        isNone || other.isWhole || (!isWhole && !other.isNone && x >= other.x && y >= other.y && x + width <= other.x + other.width && y + height <= other.y + other.height);

    /// <summary>The area and <paramref name="other"/> in one rectangle.</summary>
    public DirtyArea Union(DirtyArea other)
    {
        if (isWhole || other.isWhole)
            return Whole;
        if (isNone)
            return other;
        if (other.isNone)
            return this;
        int x0 = Math.Min(x, other.x), y0 = Math.Min(y, other.y);
        int x1 = Math.Max(x + width, other.x + other.width), y1 = Math.Max(y + height, other.y + other.height);
        return new DirtyArea(x0, y0, x1 - x0, y1 - y0, false);
    }

    /// <summary>The area grown by <paramref name="margin"/> pixels on every side, cut to the window.</summary>
    public DirtyArea Grow(int margin, int windowWidth, int windowHeight) =>
        isWhole || isNone ? this : Of(x - margin, y - margin, x + width + margin, y + height + margin, windowWidth, windowHeight);

    /// <summary>As a rectangle for a scissor or a clip.</summary>
    public Rectangle rect => new(x, y, width, height);
}

/// <summary>The kinds of item a frame's list holds, the first value of their keys.</summary>
internal static class DrawKinds
{
    public const int Sprite = 1;
    public const int Widget = 2;
    public const int StatusBar = 3;
    public const int Backdrop = 4;
}

/// <summary>
/// A 64-bit key built from the values that decide an item's pixels; two items with the same
/// values have the same key. Built in place, without allocating.
/// </summary>
internal struct DrawKey
{
    private const ulong Prime = 0x100000001B3UL;
    private ulong _value;

    public DrawKey(int kind) => _value = 0xCBF29CE484222325UL ^ (ulong)kind;

    public readonly ulong value => _value;

    public DrawKey Add(ulong v)
    {
        _value = (_value ^ v) * Prime;
        _value ^= _value >> 29;
        return this;
    }

    public DrawKey Add(int v) => Add((ulong)(uint)v);

    public DrawKey Add(bool v) => Add(v ? 1UL : 2UL);

    public DrawKey Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));

    public DrawKey Add(Rectangle r) => Add(r.X).Add(r.Y).Add(r.Width).Add(r.Height);

    public DrawKey Add(Color c) => Add((ulong)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24)));

    public DrawKey Add(ReadOnlySpan<char> characters)
    {
        Add(characters.Length);
        foreach (char c in characters)
            Add((ulong)c);
        return this;
    }

    public DrawKey Add(string? text) => text is null ? Add(0) : Add(text.AsSpan());

    /// <summary>The object drawn, by identity: a different label with the same look is another item.</summary>
    public DrawKey Add(object? owner) => Add(owner is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(owner));
}
