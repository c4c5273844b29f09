using Raylib_cs;

namespace Match3.Desktop.Text;

/// <summary>
/// The one font every label is drawn with: printable ASCII from a bold Latin font and the game's
/// Chinese characters from a CJK font, thickened to the same weight (<see cref="SyntheticBold"/>),
/// packed into a single raylib font atlas. Glyphs are
/// rasterised large and mipmapped so that both small labels and high-DPI screens stay sharp.
/// </summary>
internal sealed unsafe class GameFont : IDisposable
{
    public const string LatinFile = "DejaVuSans-Bold.ttf";
    public const string ChineseFile = "DroidSansFallbackFull.ttf";
    public const string GlyphListFile = "glyphs.txt";
    public const int DefaultPixelSize = 64;

    /// <summary>
    /// The Chinese font has no bold face: its strokes are thickened by this share of the size on each
    /// side, which gives its glyphs about the ink of the bold Latin ones beside them.
    /// </summary>
    public const float ChineseBoldening = 0.03f;

    private readonly Dictionary<int, int> _indexByCodepoint = [];
    private readonly bool _ownsFont;

    private GameFont(Font font, bool ownsFont, IReadOnlyList<int> missing, Rectangle? whitePoint = null)
    {
        this.font = font;
        this.whitePoint = whitePoint;
        _ownsFont = ownsFont;
        this.missing = missing;
        for (int i = 0; i < font.GlyphCount; i++)
            _indexByCodepoint.TryAdd(font.Glyphs[i].Value, i);
        isDefaultFont = font.Texture.Id == Raylib.GetFontDefault().Texture.Id;
        questionMarkIndex = _indexByCodepoint.GetValueOrDefault('?', 0);
    }

    public Font font { get; }

    /// <summary>True when loading failed and raylib's built-in font (ASCII only) stands in.</summary>
    public bool isDefaultFont { get; }

    /// <summary>Characters of the glyph list that no bundled font has.</summary>
    public IReadOnlyList<int> missing { get; }

    /// <summary>A point of the font's texture that is opaque white however it is filtered (<see cref="FontAtlas.whitePoint"/>), from which shapes draw in the same state as text; null when it has none.</summary>
    public Rectangle? whitePoint { get; }

    private int questionMarkIndex { get; }

    /// <summary>The folder of the bundled fonts, beside the program.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts");

    /// <summary>Builds the font from the bundled files; needs an open window. Falls back to raylib's font, with an error line, when the files cannot be read.</summary>
    public static GameFont Load(string folder, int pixelSize = DefaultPixelSize) => Load(FontAtlas.Rasterise(folder, pixelSize));

    /// <summary>Makes the font from glyphs rasterised beforehand (on any thread); needs an open window.</summary>
    public static GameFont Load(FontAtlas atlas)
    {
        if (atlas.failure is string reason)
            return Fallback(reason);
        Font font = atlas.Upload();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        var loaded = new GameFont(font, ownsFont: true, atlas.missing, atlas.whitePoint);
        if (loaded.missing.Count > 0)
            Platform.Logging.Log.Error($"The fonts lack {loaded.missing.Count} characters of the glyph list: {Describe(loaded.missing)}");
        return loaded;
    }

    private static GameFont Fallback(string reason)
    {
        Platform.Logging.Log.Error(reason + " Labels use the built-in font, which has no Chinese characters.");
        return new GameFont(Raylib.GetFontDefault(), ownsFont: false, []);
    }

    /// <summary>The glyph's index in the atlas; the question mark's for a character it lacks.</summary>
    public int IndexOf(int codepoint) => _indexByCodepoint.TryGetValue(codepoint, out int index) ? index : questionMarkIndex;

    /// <summary>Whether the atlas holds the character (else it draws as a question mark).</summary>
    public bool Has(int codepoint) => _indexByCodepoint.ContainsKey(codepoint);

    /// <summary>How far the pen moves after the character, in pixels at <paramref name="size"/>.</summary>
    public float Advance(int codepoint, float size)
    {
        int index = IndexOf(codepoint);
        GlyphInfo glyph = font.Glyphs[index];
        float advance = glyph.AdvanceX > 0 ? glyph.AdvanceX : font.Recs[index].Width;
        return advance * size / font.BaseSize;
    }

    /// <summary>
    /// Where raylib draws the character's quad with its pen at <paramref name="position"/>: the
    /// glyph's bitmap with the atlas padding around it, scaled to <paramref name="size"/>.
    /// </summary>
    public Rectangle Quad(int codepoint, System.Numerics.Vector2 position, float size)
    {
        int index = IndexOf(codepoint);
        float scale = size / font.BaseSize, padding = font.GlyphPadding;
        GlyphInfo glyph = font.Glyphs[index];
        Rectangle source = font.Recs[index];
        return new Rectangle(position.X + (glyph.OffsetX - padding) * scale, position.Y + (glyph.OffsetY - padding) * scale,
            (source.Width + 2f * padding) * scale, (source.Height + 2f * padding) * scale);
    }

    private static string Describe(IReadOnlyList<int> codepoints) =>
        string.Join(" ", codepoints.Select(c => $"U+{c:X4} {char.ConvertFromUtf32(c)}"));

    public void Dispose()
    {
        if (!_ownsFont)
            return;
        Raylib.UnloadFont(font);
    }
}
