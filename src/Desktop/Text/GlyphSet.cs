using System.Text;

namespace Match3.Desktop.Text;

/// <summary>
/// The characters the game's font must draw: printable ASCII and the characters listed in the
/// glyph file beside the fonts. Loading only these keeps the font atlas small.
/// </summary>
internal static class GlyphSet
{
    public const char FirstAscii = ' ';
    public const char LastAscii = '~';

    /// <summary>Printable ASCII, space to tilde.</summary>
    public static int[] Ascii()
    {
        var codepoints = new int[LastAscii - FirstAscii + 1];
        for (int i = 0; i < codepoints.Length; i++)
            codepoints[i] = FirstAscii + i;
        return codepoints;
    }

    /// <summary>The distinct characters of a glyph file, in file order; comment lines (#) and white space are skipped.</summary>
    public static int[] ReadExtra(string path) => ParseExtra(File.ReadAllText(path, Encoding.UTF8));

    public static int[] ParseExtra(string content)
    {
        var seen = new HashSet<int>();
        var codepoints = new List<int>();
        foreach (string line in content.Split('\n'))
        {
            if (line.TrimStart().StartsWith('#'))
                continue;
            for (int i = 0; i < line.Length; i++)
            {
                int codepoint = char.ConvertToUtf32(line, i);
                if (char.IsSurrogate(line[i]))
                    i++;
                if (codepoint <= LastAscii || char.IsWhiteSpace((char)Math.Min(codepoint, char.MaxValue)))
                    continue;
                if (seen.Add(codepoint))
                    codepoints.Add(codepoint);
            }
        }
        return [.. codepoints];
    }
}
