/*
 * Guards the chain from the game's texts to the glyph list and from the list to the fonts. One
 * test scans the string literals of the game's sources and requires their non-ASCII characters to
 * be listed. Another loads the listed characters and ASCII through GlyphLoader and requires a
 * distinct bitmap for each except the space. The remaining two pin down what those rely on: how
 * the loader reports a missing character and how the list is parsed.
 */
using System.Text.RegularExpressions;
using Match3.Desktop.Tests.Support;
using Match3.Desktop.Text;
using Raylib_cs;

namespace Match3.Desktop.Tests.Text;

/// <summary>The bundled fonts against the characters the game shows; rasterised on the CPU, no window needed.</summary>
public sealed partial class GlyphCoverageTests
{
    private static string fonts => GameFont.DefaultFolder;

    [Fact]
    public unsafe void Every_listed_character_rasterises_to_a_glyph_of_its_own()
    {
        int[] extra = GlyphSet.ReadExtra(Path.Combine(fonts, GameFont.GlyphListFile));
        Assert.NotEmpty(extra);
        int[] codepoints = [.. GlyphSet.Ascii(), .. extra];
        using var loader = new GlyphLoader(32, codepoints, Path.Combine(fonts, GameFont.LatinFile), Path.Combine(fonts, GameFont.ChineseFile));

        Assert.Empty(loader.missing.Select(c => char.ConvertFromUtf32(c)));
        // The loader must also keep the order asked for, since the two sequences are compared
        // position by position.
        Assert.Equal(codepoints, loader.glyphs.Select(g => g.Value));

        // A font without a character draws the same stand-in box for each: every bitmap must differ.
        var seen = new Dictionary<string, int>();
        foreach (GlyphInfo glyph in loader.glyphs)
        {
            if (glyph.Value == ' ')
                continue;
            Assert.True(glyph.Image.Width > 0 && glyph.Image.Height > 0, $"'{char.ConvertFromUtf32(glyph.Value)}' has an empty bitmap.");
            var bitmap = new ReadOnlySpan<byte>(glyph.Image.Data, glyph.Image.Width * glyph.Image.Height);
            // The dimensions are part of the key because equal bytes can form different pictures:
            // 2 x 8 and 4 x 4 both take 16 bytes.
            string key = $"{glyph.Image.Width}x{glyph.Image.Height}:{Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bitmap))}";
            Assert.False(seen.TryGetValue(key, out int twin), $"'{char.ConvertFromUtf32(glyph.Value)}' draws exactly like '{char.ConvertFromUtf32(twin)}'.");
            seen[key] = glyph.Value;
        }
    }

    [Fact]
    public void A_character_no_font_has_is_reported_missing_and_left_out()
    {
        // U+E000 is the first code point of a private use area, to which Unicode assigns no
        // character.
        const int privateUse = 0xE000;
        using var loader = new GlyphLoader(32, ['A', privateUse, 'B'], Path.Combine(fonts, GameFont.LatinFile));

        Assert.Equal([privateUse], loader.missing);
        Assert.Equal(['A', 'B'], loader.glyphs.Select(g => g.Value));
    }

    [Fact]
    public void Every_character_in_the_game_texts_is_in_the_glyph_list()
    {
        var listed = GlyphSet.ReadExtra(RepositoryFiles.Path("src", "Desktop", "Assets", "Fonts", GameFont.GlyphListFile)).ToHashSet();
        var unlisted = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(RepositoryFiles.Path("src", "Game"), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
                continue;
            foreach (string line in File.ReadLines(file))
            {
                if (line.TrimStart().StartsWith("//", StringComparison.Ordinal))
                    continue;
                // Halves of surrogate pairs are passed over because the list holds whole code
                // points, which a single char cannot match. The quotes inside each match are ASCII
                // and drop out by the first condition.
                foreach (Match literal in StringLiteral().Matches(line))
                    foreach (char c in literal.Value)
                        if (c > GlyphSet.LastAscii && !char.IsSurrogate(c) && !listed.Contains(c))
                            unlisted.Add($"'{c}' in {Path.GetFileName(file)}");
            }
        }
        Assert.Empty(unlisted);
    }

    [Fact]
    public void The_glyph_list_skips_comments_white_space_ascii_and_repeats()
    {
        // The result keeps the order of first appearance: the second 看 and the A disappear, and
        // the surrogate pair at the end becomes the single value 0x20000.
        Assert.Equal(['看', '广', '告', 0x20000], GlyphSet.ParseExtra("# 注释 not read\n看 广告\tA看\n\n𠀀\n"));
    }

    /// <summary>
    /// An escaped character is consumed as a pair, so an escaped quote does not end the literal.
    /// </summary>
    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex StringLiteral();
}
