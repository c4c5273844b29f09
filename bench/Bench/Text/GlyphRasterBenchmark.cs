using BenchmarkDotNet.Attributes;
using Match3.Desktop.Text;

namespace Match3.Bench.Text;

/// <summary>
/// What thickening the Chinese glyphs costs at start-up: the game font's glyphs (printable ASCII and
/// the glyph list) rasterised on the CPU as the font atlas takes them, with the Chinese font's
/// strokes thickened as the game does and without. The memory diagnoser sees the managed side only;
/// the glyph bitmaps are raylib's, and the benchmark returns their bytes.
/// </summary>
[MemoryDiagnoser]
public class GlyphRasterBenchmark
{
    private string _folder = string.Empty;
    private int[] _codepoints = [];

    [Params(false, true)]
    public bool thickened { get; set; }

    [GlobalSetup]
    public void FindFonts()
    {
        _folder = FontFolder();
        _codepoints = [.. GlyphSet.Ascii(), .. GlyphSet.ReadExtra(Path.Combine(_folder, GameFont.GlyphListFile))];
    }

    /// <summary>Rasterises every glyph and frees them again; returns the bytes of their bitmaps.</summary>
    [Benchmark]
    public long Rasterise()
    {
        using var loader = new GlyphLoader(GameFont.DefaultPixelSize, _codepoints,
            [Path.Combine(_folder, GameFont.LatinFile), Path.Combine(_folder, GameFont.ChineseFile)],
            [0f, thickened ? GameFont.ChineseBoldening : 0f]);
        long bytes = 0;
        foreach (Raylib_cs.GlyphInfo glyph in loader.glyphs)
            bytes += (long)glyph.Image.Width * glyph.Image.Height;
        return bytes;
    }

    // The fonts beside the program where they were copied, else in the repository the benchmark runs from.
    private static string FontFolder()
    {
        if (File.Exists(Path.Combine(GameFont.DefaultFolder, GameFont.GlyphListFile)))
            return GameFont.DefaultFolder;
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string fonts = Path.Combine(folder.FullName, "src", "Desktop", "Assets", "Fonts");
            if (File.Exists(Path.Combine(fonts, GameFont.GlyphListFile)))
                return fonts;
        }
        throw new DirectoryNotFoundException("The game's fonts were found neither beside the benchmark nor in a repository above it.");
    }
}
