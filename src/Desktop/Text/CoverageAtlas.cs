using Raylib_cs;

namespace Match3.Desktop.Text;

/// <summary>
/// The font atlas kept as coverage alone, one byte a texel, in only the rows its glyphs fill.
/// raylib packs glyphs as gray and alpha into a square of a power of two: every texel's gray is
/// white or empty, and the rows below the last glyph are empty, some third of the square for the
/// game's glyphs. What the GL holds of the atlas, mipmaps included, is about a third of that.
/// </summary>
internal static unsafe class CoverageAtlas
{
    /// <summary>
    /// The alpha of a gray-and-alpha atlas's rows down to <paramref name="usedHeight"/>, with
    /// <paramref name="padding"/> empty rows below them and, when <paramref name="whiteCorner"/>
    /// is more than 0, an opaque square of that side in the bottom-right corner below those (as
    /// raylib leaves one at the corner of its atlas). A new image; the atlas is left as it is.
    /// </summary>
    public static Image FromGrayAlpha(Image atlas, int usedHeight, int padding, int whiteCorner)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1)
            throw new ArgumentException("The atlas must be gray and alpha, without mipmaps.", nameof(atlas));
        int width = atlas.Width;
        int height = Math.Min(atlas.Height, Math.Max(1, usedHeight + padding + whiteCorner));
        byte* coverage = (byte*)Raylib.MemAlloc((uint)(width * height));
        var from = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
        var to = new Span<byte>(coverage, width * height);
        int copied = Math.Min(height, usedHeight + padding) * width;
        for (int i = 0; i < copied; i++)
            to[i] = from[i * 2 + 1];
        to[copied..].Clear();
        if (whiteCorner > 0 && height > usedHeight + padding)
        {
            for (int y = height - whiteCorner; y < height; y++)
                to.Slice(y * width + width - whiteCorner, whiteCorner).Fill(255);
        }
        return new Image { Data = coverage, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>
    /// The coverage, mipmaps and all, as raylib's gray and alpha (white, the coverage as alpha):
    /// for a GL that cannot read a one-channel texture as alpha. A new image.
    /// </summary>
    public static Image ToGrayAlpha(Image coverage)
    {
        if (coverage.Format != PixelFormat.UncompressedGrayscale)
            throw new ArgumentException("The coverage must be one channel.", nameof(coverage));
        // Every level is one byte a texel, one after another, so the whole chain converts in one pass.
        int bytes = 0;
        for (int level = 0, w = coverage.Width, h = coverage.Height; level < coverage.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            bytes += w * h;
        byte* pairs = (byte*)Raylib.MemAlloc((uint)(bytes * 2));
        var from = new ReadOnlySpan<byte>(coverage.Data, bytes);
        var to = new Span<byte>(pairs, bytes * 2);
        for (int i = 0; i < bytes; i++)
        {
            to[i * 2] = 255;
            to[i * 2 + 1] = from[i];
        }
        return new Image { Data = pairs, Width = coverage.Width, Height = coverage.Height, Mipmaps = coverage.Mipmaps, Format = PixelFormat.UncompressedGrayAlpha };
    }
}
