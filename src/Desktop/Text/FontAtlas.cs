using Match3.Desktop.Native;
using Raylib_cs;

namespace Match3.Desktop.Text;

/// <summary>
/// The game font's glyphs rasterised and packed into one mipmapped atlas image of their coverage
/// (<see cref="CoverageAtlas"/>), all on the CPU, so that it can be made on a worker thread while
/// the window opens; <see cref="Upload"/> then turns it into a raylib font. When the font files cannot be read it holds the reason instead.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private const int AtlasPadding = 4;
    private const int SkylinePacking = 1;

    /// <summary>The side of the white square raylib puts in the atlas's bottom-right corner.</summary>
    private const int WhiteCorner = 3;

    private Image _image;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private readonly int _count;
    private readonly int _pixelSize;

    /// <summary>The packing's constants, for a baked atlas's key (<see cref="BakedAtlas"/>).</summary>
    public const long LayoutKey = AtlasPadding | (SkylinePacking << 8) | (WhiteCorner << 16);

    private FontAtlas(string failure)
    {
        this.failure = failure;
        missing = [];
    }

    private FontAtlas(Image image, GlyphInfo* glyphs, Rectangle* recs, int count, int pixelSize, IReadOnlyList<int> missing, bool whiteCorner)
    {
        _image = image;
        _glyphs = glyphs;
        _recs = recs;
        _count = count;
        _pixelSize = pixelSize;
        this.missing = missing;
        if (whiteCorner)
            whitePoint = new Rectangle(image.Width - 1, image.Height - 1, 0, 0);
    }

    /// <summary>An atlas read back as <see cref="BakedAtlas"/> wrote it; takes over the raylib allocations it is given.</summary>
    public static FontAtlas FromParts(Image image, GlyphInfo* glyphs, Rectangle* recs, int count, int pixelSize, IReadOnlyList<int> missing, bool whiteCorner) =>
        new(image, glyphs, recs, count, pixelSize, missing, whiteCorner);

    /// <summary>The baked atlas beside the fonts when it matches them, else the glyphs rasterised; needs no window.</summary>
    public static FontAtlas Load(string folder, int pixelSize) => BakedAtlas.TryRead(folder, pixelSize) ?? Rasterise(folder, pixelSize);

    /// <summary>The coverage image, its mipmaps after it; until <see cref="Upload"/>.</summary>
    public Image image => _image;

    public ReadOnlySpan<GlyphInfo> glyphs => new(_glyphs, _glyphs is null ? 0 : _count);

    public ReadOnlySpan<Rectangle> recs => new(_recs, _recs is null ? 0 : _count);

    public int count => _count;

    public int pixelSize => _pixelSize;

    public bool hasWhiteCorner => whitePoint is not null;

    /// <summary>Why no glyph could be loaded, or null.</summary>
    public string? failure { get; }

    /// <summary>Characters of the glyph list that no bundled font has.</summary>
    public IReadOnlyList<int> missing { get; }

    /// <summary>
    /// A point inside the opaque white square raylib leaves in the atlas's bottom-right corner, for
    /// shapes to take their white from so that they draw in the labels' state; null when the atlas
    /// has none. A rectangle of no size, in atlas pixels: every corner of a shape then samples the
    /// same point, where the texels around it are white in the atlas and in its first mipmap (a
    /// shape's small triangles may be sampled there), so the filtering cannot reach past the square.
    /// </summary>
    public Rectangle? whitePoint { get; }

    /// <summary>Rasterises the glyph list from the bundled fonts; needs no window.</summary>
    public static FontAtlas Rasterise(string folder, int pixelSize)
    {
        try
        {
            int[] codepoints = [.. GlyphSet.Ascii(), .. GlyphSet.ReadExtra(Path.Combine(folder, GameFont.GlyphListFile))];
            using GlyphLoader loader = LoadGlyphs(folder, pixelSize, codepoints);
            if (loader.glyphs.Count == 0)
                return new FontAtlas($"No glyph could be loaded from the fonts in {folder}.");

            GlyphInfo* glyphs = loader.HandOver(out int count);
            Rectangle* recs = null;
            Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, pixelSize, AtlasPadding, SkylinePacking);
            bool whiteCorner = HasWhiteCorner(atlas);
            // Once packed, each glyph's own bitmap is needed no more (labels draw from the atlas,
            // nothing here draws text into images); freed now instead of when the font goes.
            for (int i = 0; i < count; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            Image coverage = CoverageAtlas.FromGrayAlpha(atlas, UsedHeight(recs, count), AtlasPadding, whiteCorner ? WhiteCorner : 0);
            Raylib.UnloadImage(atlas);
            // Mipmaps made on the CPU: the software GL of a virtual display takes far longer to make them.
            Raylib.ImageMipmaps(ref coverage);
            return new FontAtlas(coverage, glyphs, recs, count, pixelSize, [.. loader.missing], whiteCorner);
        }
        catch (IOException ex)
        {
            return new FontAtlas($"The game's fonts could not be read: {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            return new FontAtlas($"The game's fonts could not be read: {ex.Message}");
        }
    }

    /// <summary>Whether the atlas's bottom-right <see cref="WhiteCorner"/> × <see cref="WhiteCorner"/> pixels are opaque white (before its mipmaps are made).</summary>
    private static bool HasWhiteCorner(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Width < WhiteCorner || atlas.Height < WhiteCorner)
            return false;
        var pixels = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
        for (int y = atlas.Height - WhiteCorner; y < atlas.Height; y++)
        {
            for (int x = atlas.Width - WhiteCorner; x < atlas.Width; x++)
            {
                int at = (y * atlas.Width + x) * 2;
                if (pixels[at] != 255 || pixels[at + 1] != 255)
                    return false;
            }
        }
        return true;
    }

    private static int UsedHeight(Rectangle* recs, int count)
    {
        float bottom = 0f;
        for (int i = 0; i < count; i++)
            bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        return (int)MathF.Ceiling(bottom);
    }

    /// <summary>The glyphs as the atlas takes them: Latin from the bold Latin font, the rest from the Chinese one, thickened to match.</summary>
    public static GlyphLoader LoadGlyphs(string folder, int pixelSize, IReadOnlyList<int> codepoints) =>
        new(pixelSize, codepoints, [Path.Combine(folder, GameFont.LatinFile), Path.Combine(folder, GameFont.ChineseFile)], [0f, GameFont.ChineseBoldening]);

    /// <summary>
    /// Makes the raylib font, which from then on owns the glyphs (raylib frees them when the font is
    /// unloaded); needs an open window and may be called once.
    /// </summary>
    public Font Upload()
    {
        if (failure is not null || _glyphs is null)
            throw new InvalidOperationException(failure ?? "The font atlas was uploaded already.");
        var font = new Font
        {
            BaseSize = _pixelSize,
            GlyphCount = _count,
            GlyphPadding = AtlasPadding,
            Texture = LoadCoverageTexture(_image),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_image);
        _image = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>Frees what an atlas that was never uploaded holds.</summary>
    public void Dispose()
    {
        if (_glyphs is not null)
            Raylib.UnloadFontData(_glyphs, _count);
        if (_recs is not null)
            Raylib.MemFree(_recs);
        if (_image.Data is not null)
            Raylib.UnloadImage(_image);
        _glyphs = null;
        _recs = null;
        _image = default;
    }

    /// <summary>The coverage as a texture of one byte a texel read as alpha, or as raylib's gray and alpha where the GL cannot.</summary>
    private static Texture2D LoadCoverageTexture(Image coverage)
    {
        if (AlphaTexture.isAvailable)
        {
            Texture2D texture = Raylib.LoadTextureFromImage(coverage);
            AlphaTexture.ReadAsAlpha(texture);
            return texture;
        }
        Image grayAlpha = CoverageAtlas.ToGrayAlpha(coverage);
        try
        {
            return Raylib.LoadTextureFromImage(grayAlpha);
        }
        finally
        {
            Raylib.UnloadImage(grayAlpha);
        }
    }
}
