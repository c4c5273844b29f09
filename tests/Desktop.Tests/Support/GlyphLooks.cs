using Match3.Desktop.Drawing;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Tests.Support;

/// <summary>
/// Checks that drawn Chinese labels show a glyph of its own for every character. A missing glyph
/// would show as the same stand-in box (or question mark) for every character, so distinct
/// characters must look different, a repeated character alike, and none may leave its box blank.
/// </summary>
internal static class GlyphLooks
{
    /// <param name="labels">Labels drawn in a frame that recorded its glyphs.</param>
    /// <param name="paper">The colour behind the texts.</param>
    public static void AssertDistinct(Picture shot, DrawnFrame frame, IEnumerable<DrawnLabel> labels, RColor paper)
    {
        var looks = new List<(char character, float[] thumbnail)>();
        foreach (DrawnLabel label in labels)
        {
            string text = label.text;
            Assert.Equal(text.Length, label.glyphCount + text.Count(c => c == ' '));
            int glyph = label.firstGlyph;
            foreach (char c in text)
            {
                if (c == ' ')
                    continue;
                Rectangle box = frame.glyphs[glyph++];
                if (!IsIdeograph(c))
                    continue; // Latin letters and punctuation are the Latin font's; judged elsewhere
                box = new Rectangle(MathF.Round(box.X), MathF.Round(box.Y), box.Width, box.Height);
                float ink = 1f - shot.ShareNear(box, paper, 60);
                Assert.True(ink > 0.04f, $"'{c}' of \"{text}\" left its box blank ({ink:P1} ink).");
                looks.Add((c, shot.Thumbnail(box, 16)));
            }
        }
        Assert.NotEmpty(looks);

        for (int a = 0; a < looks.Count; a++)
        {
            for (int b = a + 1; b < looks.Count; b++)
            {
                float difference = Picture.MeanDifference(looks[a].thumbnail, looks[b].thumbnail);
                // Glyphs lie at their true advances, so two copies of one character may fall on different sub-pixel places.
                if (looks[a].character == looks[b].character)
                    Assert.True(difference < 0.05f, $"'{looks[a].character}' looks different in two places ({difference:F3}).");
                else
                    Assert.True(difference > 0.03f, $"'{looks[a].character}' and '{looks[b].character}' look alike ({difference:F3}): a stand-in glyph?");
            }
        }
    }

    private static bool IsIdeograph(char c) => c is >= '\u4e00' and <= '\u9fff';
}
