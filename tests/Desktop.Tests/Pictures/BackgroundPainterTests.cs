/*
 * Checks the backdrop's raw pixels, which BackgroundPainter writes into a plain byte array, so no
 * window is needed. The array holds four bytes per pixel, row after row, with alpha last. Since
 * bubbles only lighten, the darkest pixel of a row stands for the gradient there, and both the
 * gradient and the bubble checks measure against it.
 */
using Match3.Desktop.Pictures;

namespace Match3.Desktop.Tests.Pictures;

/// <summary>The backdrop painted without a window: solid, sky-blue from light at the top to dark at the bottom, with lighter bubbles.</summary>
public sealed class BackgroundPainterTests
{
    private readonly byte[] _pixels = Painted();

    private static byte[] Painted()
    {
        var pixels = new byte[BackgroundPainter.ByteCount];
        BackgroundPainter.PaintPixels(pixels);
        return pixels;
    }

    [Fact]
    public void The_backdrop_is_solid()
    {
        for (int i = 3; i < _pixels.Length; i += 4)
            Assert.Equal(255, _pixels[i]);
    }

    [Fact]
    public void It_darkens_from_the_sky_colour_at_the_top_to_the_deep_colour_at_the_bottom()
    {
        // The darkest pixel of a row is its gradient colour: bubbles only lighten.
        (int r, int g, int b) top = DarkestOfRow(0), bottom = DarkestOfRow(BackgroundPainter.Height - 1);
        // One step either way leaves room for rounding in the gradient.
        Assert.InRange(top.r, Palette.SkyTop.R - 1, Palette.SkyTop.R + 1);
        Assert.InRange(top.b, Palette.SkyTop.B - 1, Palette.SkyTop.B + 1);
        Assert.InRange(bottom.r, Palette.SkyBottom.R - 1, Palette.SkyBottom.R + 1);
        Assert.InRange(bottom.b, Palette.SkyBottom.B - 1, Palette.SkyBottom.B + 1);
    }

    [Fact]
    public void Bubbles_lighten_part_of_it()
    {
        int lighter = 0;
        for (int y = 0; y < BackgroundPainter.Height; y++)
        {
            (int r, _, _) = DarkestOfRow(y);
            // Only red is compared, with a margin of 4: in a row whose gradient red is 100, a
            // pixel of 104 is not counted and one of 105 is.
            for (int x = 0; x < BackgroundPainter.Width; x++)
                if (_pixels[(y * BackgroundPainter.Width + x) * 4] > r + 4)
                    lighter++;
        }
        float share = lighter / (float)(BackgroundPainter.Width * BackgroundPainter.Height);
        Assert.InRange(share, 0.05f, 0.6f);
    }

    /// <summary>
    /// The starting sum of 768 is above the 765 of a white pixel, so the first pixel always
    /// replaces it; on a tie the leftmost pixel stays.
    /// </summary>
    private (int r, int g, int b) DarkestOfRow(int y)
    {
        (int r, int g, int b) darkest = (256, 256, 256);
        for (int x = 0; x < BackgroundPainter.Width; x++)
        {
            int at = (y * BackgroundPainter.Width + x) * 4;
            if (_pixels[at] + _pixels[at + 1] + _pixels[at + 2] < darkest.r + darkest.g + darkest.b)
                darkest = (_pixels[at], _pixels[at + 1], _pixels[at + 2]);
        }
        return darkest;
    }
}
