/*
 * Runs TextFitter with the window's own text drawer and works out from its result which of three
 * outcomes took place. A changed string means a cut, and an unchanged one at a lower size means it
 * was only shrunk. Both outcomes are then measured against the box, and a cut is also checked line
 * by line for having kept as much as fits.
 */
using Match3.Desktop.Tests.Support;
using Match3.Desktop.Text;
using Raylib_cs;

namespace Match3.Desktop.Tests.Text;

/// <summary>Texts fitted into boxes with the game's own font: left alone, drawn smaller, or cut with an ellipsis.</summary>
public sealed class TextFitterTests(WindowFixture fixture) : WindowTest(fixture)
{
    public enum Fit
    {
        AsItIs,
        Smaller,
        Cut,
    }

    public static TheoryData<string, float, float, float, Fit> Cases() => new()
    {
        { "今日视频：4", 200f, 30f, 20f, Fit.AsItIs },
        { "2026-12-25 07:46:47", 140f, 24f, 18f, Fit.Smaller },
        { "本月视频：12", 200f, 14f, 20f, Fit.Smaller },
        { "7834ec5308681e8a5ac36cc50a66812a", 150f, 20f, 13f, Fit.Cut },
        { "7834ec5308681e8a5ac36cc50a66812a \n Debian GNU/Linux 12 (bookworm)", 150f, 40f, 13f, Fit.Cut },
        { "short\na line too long for the box", 100f, 40f, 13f, Fit.Cut },
        { "coppa-未知", 0f, 0f, 30f, Fit.AsItIs },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void A_text_is_drawn_smaller_until_it_fits_then_each_line_too_long_is_cut_with_an_ellipsis(string text, float width, float height, float size, Fit expected)
    {
        RequireWindow();
        TextDrawer drawer = backend.text;
        var box = new Rectangle(0f, 0f, width, height);

        string result = new TextFitter(drawer).Fit(text, box, size, out float fitted).ToString();

        // The text is compared first because a cut text usually has a lower size as well and would
        // otherwise count as Smaller.
        Fit fit = result != text ? Fit.Cut : fitted < size ? Fit.Smaller : Fit.AsItIs;
        Assert.Equal(expected, fit);
        // Returning here also spares the box of 0 x 0, whose text stays at full size and would
        // fail the measurements below.
        if (fit == Fit.AsItIs)
            return;
        Assert.True(drawer.Measure(result, fitted).X <= width + 0.5f, $"\"{result}\" at {fitted:F1} px is wider than its box of {width} px.");
        // Cutting shortens lines but removes none, so a cut text may remain taller than its box.
        Assert.True(drawer.Measure(result, fitted).Y <= height + 0.5f || fit == Fit.Cut, $"\"{result}\" at {fitted:F1} px is taller than its box of {height} px.");
        if (fit == Fit.Smaller)
        {
            Assert.True(fitted >= TextFitter.LeastPixels);
            return;
        }
        // Cut at the least size, each line that was too long as much of it as fits before the ellipsis.
        Assert.Equal(TextFitter.LeastPixels, fitted);
        string[] original = text.Split('\n'), cut = result.Split('\n');
        Assert.Equal(original.Length, cut.Length);
        for (int i = 0; i < cut.Length; i++)
        {
            if (cut[i] == original[i])
                continue;
            Assert.EndsWith("…", cut[i]);
            string kept = cut[i][..^1];
            Assert.StartsWith(kept, original[i]);
            // (Spaces before the ellipsis are dropped, so only a cut before a glyph tells.)
            if (char.IsWhiteSpace(original[i][kept.Length]))
                continue;
            // If "abcdef" was cut to "abc…", then "abcd…" must be wider than the box.
            string oneMore = original[i][..(kept.Length + 1)] + "…";
            Assert.True(drawer.Measure(oneMore, fitted).X > width, $"\"{cut[i]}\" could have kept one more character.");
        }
    }
}
