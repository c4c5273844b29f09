using Match3.Desktop.Text;
using Raylib_cs;

namespace Match3.Desktop.Tests.Text;

/// <summary>
/// The Chinese glyphs beside the bold Latin ones of the same label: of one weight and size. Measured
/// on the glyphs as the font atlas takes them (CPU only): a glyph's mean stroke width is twice its
/// inked area over its outline's length, whatever its shape.
/// </summary>
public sealed class GlyphWeightTests
{
    private const int PixelSize = GameFont.DefaultPixelSize;

    // Characters of labels that mix both: "coppa-未知", "广告位ID", "是否允许获取AndroidId", "adult-未成年人".
    private const string Latin = "coppaIDAndroidadult";
    private const string Chinese = "未知广告位是否允许获取成年人";

    [Fact]
    public void Chinese_strokes_are_about_as_thick_as_the_bold_Latin_ones()
    {
        (float latin, float chinese) = Medians(StrokeWidth);

        float ratio = chinese / latin;
        Assert.True(ratio is > 0.8f and < 1.25f, $"Chinese strokes are {chinese:F2} px, Latin ones {latin:F2} px at {PixelSize} px (ratio {ratio:F2}).");
    }

    [Fact]
    public void Chinese_glyphs_stand_about_as_tall_as_the_Latin_capitals()
    {
        (float latin, float chinese) = Medians(InkHeight, latinOnly: "IDA");

        float ratio = chinese / latin;
        Assert.True(ratio is > 0.95f and < 1.35f, $"Chinese glyphs are {chinese} px tall, Latin capitals {latin} px (ratio {ratio:F2}).");
    }

    private static (float latin, float chinese) Medians(Func<GlyphInfo, float> measure, string latinOnly = Latin)
    {
        int[] codepoints = [.. latinOnly.Distinct().Select(c => (int)c), .. Chinese.Distinct().Select(c => (int)c)];
        using GlyphLoader loader = FontAtlas.LoadGlyphs(GameFont.DefaultFolder, PixelSize, codepoints);
        Assert.Empty(loader.missing);
        var latin = loader.glyphs.Where(g => g.Value < 128).Select(measure).Order().ToList();
        var chinese = loader.glyphs.Where(g => g.Value >= 128).Select(measure).Order().ToList();
        return (latin[latin.Count / 2], chinese[chinese.Count / 2]);
    }

    private static float StrokeWidth(GlyphInfo glyph)
    {
        Image image = glyph.Image;
        bool[] ink = Inked(image);
        bool Ink(int x, int y) => x >= 0 && y >= 0 && x < image.Width && y < image.Height && ink[y * image.Width + x];
        int area = 0, outline = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (!Ink(x, y))
                    continue;
                area++;
                if (!Ink(x - 1, y) || !Ink(x + 1, y) || !Ink(x, y - 1) || !Ink(x, y + 1))
                    outline++;
            }
        }
        return outline == 0 ? 0f : 2f * area / outline;
    }

    /// <summary>The rows from the glyph's topmost inked pixel to its lowest.</summary>
    private static float InkHeight(GlyphInfo glyph)
    {
        bool[] ink = Inked(glyph.Image);
        int width = glyph.Image.Width;
        var rows = Enumerable.Range(0, glyph.Image.Height).Where(y => ink.AsSpan(y * width, width).Contains(true)).ToList();
        return rows.Count == 0 ? 0f : rows[^1] - rows[0] + 1;
    }

    private static unsafe bool[] Inked(Image image) =>
        [.. new ReadOnlySpan<byte>(image.Data, image.Width * image.Height).ToArray().Select(p => p >= 128)];
}
