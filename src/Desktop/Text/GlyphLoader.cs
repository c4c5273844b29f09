using Match3.Desktop.Native;
using Raylib_cs;

namespace Match3.Desktop.Text;

/// <summary>
/// Rasterises glyphs from font files into raylib glyph images, on the CPU (no window needed).
/// Each character is taken from the first font that has it. raylib mixes up the glyphs that follow
/// a character a font lacks, so each character is loaded on its own and a missing one is dropped.
/// </summary>
internal sealed unsafe class GlyphLoader : IDisposable
{
    private readonly List<GlyphInfo> _glyphs = [];
    private readonly List<int> _missing = [];
    private bool _handedOver;

    /// <summary>Loads <paramref name="codepoints"/> at <paramref name="pixelSize"/> from the fonts, in order of preference.</summary>
    public GlyphLoader(int pixelSize, IReadOnlyList<int> codepoints, params string[] fontFiles)
        : this(pixelSize, codepoints, fontFiles, new float[fontFiles.Length])
    {
    }

    /// <summary>
    /// Loads as the other constructor does, and thickens the strokes of each glyph taken from font
    /// <c>i</c> by <paramref name="boldening"/>[i] of the pixel size on every side (<see cref="SyntheticBold"/>), for a
    /// font that has no bold face to match the others.
    /// </summary>
    public GlyphLoader(int pixelSize, IReadOnlyList<int> codepoints, string[] fontFiles, float[] boldening)
    {
        this.pixelSize = pixelSize;
        var fonts = new List<NativeBuffer>();
        try
        {
            foreach (string file in fontFiles)
                fonts.Add(NativeBuffer.ReadFile(file));
            foreach (int codepoint in codepoints)
            {
                bool found = false;
                for (int f = 0; f < fonts.Count; f++)
                {
                    if (TryLoad(fonts[f], codepoint, out GlyphInfo glyph))
                    {
                        if (f < boldening.Length && codepoint != ' ')
                            SyntheticBold.Embolden(ref glyph, (int)MathF.Round(boldening[f] * pixelSize));
                        _glyphs.Add(glyph);
                        found = true;
                        break;
                    }
                }
                if (!found)
                    _missing.Add(codepoint);
            }
        }
        finally
        {
            // The glyphs are copies: the font files are not needed once they are rasterised.
            foreach (NativeBuffer font in fonts)
                font.Dispose();
        }
    }

    public int pixelSize { get; }

    public IReadOnlyList<GlyphInfo> glyphs => _glyphs;

    /// <summary>The characters none of the fonts has.</summary>
    public IReadOnlyList<int> missing => _missing;

    /// <summary>
    /// Moves the glyphs into one block of raylib memory, as a raylib font owns them; raylib frees
    /// it (and the glyph images) when the font is unloaded.
    /// </summary>
    public GlyphInfo* HandOver(out int count)
    {
        count = _glyphs.Count;
        var block = (GlyphInfo*)Raylib.MemAlloc((uint)(Math.Max(1, count) * sizeof(GlyphInfo)));
        for (int i = 0; i < count; i++)
            block[i] = _glyphs[i];
        _handedOver = true;
        return block;
    }

    private bool TryLoad(NativeBuffer font, int codepoint, out GlyphInfo glyph)
    {
        glyph = default;
        GlyphInfo* loaded = Raylib.LoadFontData(font.data, font.length, pixelSize, &codepoint, 1, FontType.Default);
        if (loaded is null)
            return false;
        GlyphInfo candidate = loaded[0];
        bool present = candidate.Value == codepoint && candidate.AdvanceX > 0
            && (codepoint == ' ' || (candidate.Image.Width > 0 && candidate.Image.Height > 0 && candidate.Image.Data is not null));
        if (!present)
        {
            Raylib.UnloadFontData(loaded, 1);
            return false;
        }
        glyph = candidate;
        Raylib.MemFree(loaded);
        return true;
    }

    public void Dispose()
    {
        if (_handedOver)
            return;
        foreach (GlyphInfo glyph in _glyphs)
            Raylib.UnloadImage(glyph.Image);
        _glyphs.Clear();
        _handedOver = true;
    }
}
