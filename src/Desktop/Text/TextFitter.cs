using Raylib_cs;
using Vector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Text;

/// <summary>
/// Fits a label's text into its box without touching the glyphs' spacing: a text too wide or too
/// tall is drawn at a smaller size, down to <see cref="LeastPixels"/> (or a share of its own size,
/// whichever is larger); a line still too wide there ends in an ellipsis. The ellipsised text is
/// written into a buffer the fitter keeps, so fitting allocates only when a longer text comes.
/// </summary>
internal sealed class TextFitter(TextDrawer text)
{
    /// <summary>No text is made smaller than this to fit, in pixels.</summary>
    public const float LeastPixels = 12f;

    /// <summary>Nor smaller than this share of its own size.</summary>
    public const float LeastShare = 0.6f;

    private const string Ellipsis = "…";
    private const string PlainEllipsis = "...";

    // Half a pixel: text that overruns its box by less shows no difference.
    private const float Slack = 0.5f;

    private char[] _buffer = new char[64];

    /// <summary>
    /// The characters to draw for <paramref name="characters"/> in <paramref name="box"/> and the size to
    /// draw them at instead of <paramref name="size"/>. A box without width or height fits anything.
    /// </summary>
    public ReadOnlySpan<char> Fit(ReadOnlySpan<char> characters, Rectangle box, float size, out float fitted)
    {
        fitted = size;
        if (characters.IsEmpty || box.Width <= 1f || box.Height <= 1f || size <= 0f)
            return characters;
        Vector2 extent = text.Measure(characters, size);
        if (extent.X <= box.Width + Slack && extent.Y <= box.Height + Slack)
            return characters;
        // The extent grows in proportion to the size: one division finds the size that fits.
        float shrink = MathF.Min(extent.X > 0f ? box.Width / extent.X : 1f, extent.Y > 0f ? box.Height / extent.Y : 1f);
        float least = MathF.Min(size, MathF.Max(LeastPixels, size * LeastShare));
        fitted = size * shrink;
        if (fitted >= least)
            return characters;
        fitted = least;
        return Ellipsise(characters, box.Width, least);
    }

    /// <summary>Each line wider than <paramref name="width"/> cut to the glyphs that fit before an ellipsis.</summary>
    private ReadOnlySpan<char> Ellipsise(ReadOnlySpan<char> characters, float width, float size)
    {
        string ellipsis = text.font.Has('…') ? Ellipsis : PlainEllipsis;
        float ellipsisWidth = text.Measure(ellipsis, size).X;
        int needed = characters.Length + ellipsis.Length * CountLines(characters);
        if (_buffer.Length < needed)
            _buffer = new char[Math.Max(needed, 2 * _buffer.Length)];
        int written = 0;
        int lineStart = 0;
        while (lineStart <= characters.Length)
        {
            int lineEnd = characters[lineStart..].IndexOf('\n');
            lineEnd = lineEnd < 0 ? characters.Length : lineStart + lineEnd;
            ReadOnlySpan<char> line = characters[lineStart..lineEnd];
            int lineBegins = written;
            if (text.Measure(line, size).X <= width + Slack)
            {
                line.CopyTo(_buffer.AsSpan(written));
                written += line.Length;
            }
            else
            {
                float room = width - ellipsisWidth, used = 0f;
                for (int i = 0; i < line.Length; i++)
                {
                    // A surrogate pair is one glyph: both halves or neither.
                    int length = char.IsHighSurrogate(line[i]) && i + 1 < line.Length ? 2 : 1;
                    float advance = text.Measure(line.Slice(i, length), size).X;
                    if (used + advance > room + Slack)
                        break;
                    line.Slice(i, length).CopyTo(_buffer.AsSpan(written));
                    written += length;
                    used += advance;
                    i += length - 1;
                }
                // No space before the ellipsis: it stands right after the last glyph.
                while (written > lineBegins && _buffer[written - 1] == ' ')
                    written--;
                ellipsis.CopyTo(_buffer.AsSpan(written));
                written += ellipsis.Length;
            }
            if (lineEnd >= characters.Length)
                break;
            _buffer[written++] = '\n';
            lineStart = lineEnd + 1;
        }
        return _buffer.AsSpan(0, written);
    }

    private static int CountLines(ReadOnlySpan<char> characters)
    {
        int lines = 1;
        foreach (char c in characters)
            if (c == '\n')
                lines++;
        return lines;
    }
}
