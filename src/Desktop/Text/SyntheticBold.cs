using Raylib_cs;

namespace Match3.Desktop.Text;

/// <summary>
/// Thickens a rasterised glyph's strokes, for a font without a bold face beside a bold one: each
/// pixel takes the most ink within <c>radius</c> pixels around it (a round pen), so the strokes grow by
/// the radius on every side. The glyph keeps its place: its bitmap grows by the radius on each side
/// and its offset moves back by as much, and its advance grows by the radius so the wider strokes
/// keep their gap to the next glyph. Done once per glyph on the CPU, before packing.
/// </summary>
internal static unsafe class SyntheticBold
{
    /// <summary>Replaces <paramref name="glyph"/>'s grey bitmap (one byte a pixel) with a thickened one.</summary>
    public static void Embolden(ref GlyphInfo glyph, int radius)
    {
        Image source = glyph.Image;
        if (radius <= 0 || source.Data is null || source.Width <= 0 || source.Height <= 0 || source.Format != PixelFormat.UncompressedGrayscale)
            return;
        int width = source.Width + 2 * radius, height = source.Height + 2 * radius;
        var from = (byte*)source.Data;
        var to = (byte*)Raylib.MemAlloc((uint)(width * height));
        // Rows first: the widest run of the pen at each height above or below the centre.
        Span<int> reach = stackalloc int[2 * radius + 1];
        for (int dy = -radius; dy <= radius; dy++)
            reach[dy + radius] = (int)MathF.Floor(MathF.Sqrt(radius * radius - dy * dy + 0.5f));
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int most = 0;
                for (int dy = -radius; dy <= radius && most < 255; dy++)
                {
                    int sy = y - radius + dy;
                    if (sy < 0 || sy >= source.Height)
                        continue;
                    int span = reach[dy + radius];
                    int sx0 = Math.Max(0, x - radius - span), sx1 = Math.Min(source.Width - 1, x - radius + span);
                    byte* row = from + sy * source.Width;
                    for (int sx = sx0; sx <= sx1; sx++)
                        if (row[sx] > most)
                            most = row[sx];
                }
                to[y * width + x] = (byte)most;
            }
        }
        Raylib.UnloadImage(source);
        glyph.Image = new Image { Data = to, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        glyph.OffsetX -= radius;
        glyph.OffsetY -= radius;
        glyph.AdvanceX += radius;
    }
}
