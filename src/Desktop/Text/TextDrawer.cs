using System.Numerics;
using Platform.Mathematics;
using Platform.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Vector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Text;

/// <summary>
/// Lays out and draws label text with the game font: lines split at '\n', each line placed in
/// the label's rectangle by its alignment. No wrapping: a line longer than the rectangle runs
/// past it (labels are fitted beforehand, <see cref="TextFitter"/>). Works on the characters as they are, so drawing allocates nothing.
/// </summary>
internal sealed class TextDrawer(GameFont font)
{
    /// <summary>Line pitch as a share of the font size.</summary>
    public const float LineSpacing = 1.2f;

    public GameFont font { get; } = font;

    /// <summary>The width of the widest line and the height of all lines, in pixels at <paramref name="size"/>.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        float widest = 0f;
        int lines = 1;
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = NextCodepoint(text, ref i);
            if (codepoint == '\n')
            {
                widest = MathF.Max(widest, width);
                width = 0f;
                lines++;
                continue;
            }
            width += font.Advance(codepoint, size);
        }
        widest = MathF.Max(widest, width);
        return new Vector2(widest, LinesHeight(lines, size));
    }

    /// <summary>
    /// Draws <paramref name="text"/> inside <paramref name="box"/> (window pixels, y down).
    /// Returns the pen position after the last character, for a caret. Each drawn glyph's box is
    /// added to <paramref name="glyphBoxes"/> when given.
    /// </summary>
    public Vector2 Draw(ReadOnlySpan<char> text, Rectangle box, TextAnchor alignment, float size, RColor color, List<Rectangle>? glyphBoxes = null)
    {
        InkBounds ink = default;
        return Lay(text, box, alignment, size, color, glyphBoxes, draw: true, ref ink);
    }

    /// <summary>
    /// Draws as <see cref="Draw"/> does, and gives the window pixels the drawn glyphs' quads touch
    /// (empty when no glyph is drawn).
    /// </summary>
    public Vector2 DrawInked(ReadOnlySpan<char> text, Rectangle box, TextAnchor alignment, float size, RColor color, List<Rectangle>? glyphBoxes, out InkBounds ink)
    {
        ink = InkBounds.empty;
        return Lay(text, box, alignment, size, color, glyphBoxes, draw: true, ref ink);
    }

    /// <summary>Adds the glyph boxes that <see cref="Draw"/> would, without drawing.</summary>
    public void AddGlyphBoxes(ReadOnlySpan<char> text, Rectangle box, TextAnchor alignment, float size, List<Rectangle> glyphBoxes)
    {
        InkBounds ink = default;
        Lay(text, box, alignment, size, default, glyphBoxes, draw: false, ref ink);
    }

    private Vector2 Lay(ReadOnlySpan<char> text, Rectangle box, TextAnchor alignment, float size, RColor color, List<Rectangle>? glyphBoxes, bool draw, ref InkBounds ink)
    {
        int lines = CountLines(text);
        float lineHeight = size * LineSpacing;
        float blockHeight = LinesHeight(lines, size);
        float top = Vertical(alignment) switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - blockHeight) * 0.5f,
            _ => box.Y + box.Height - blockHeight,
        };

        Vector2 pen = new(box.X, top);
        int lineStart = 0;
        for (int line = 0; line < lines; line++)
        {
            int lineEnd = text[lineStart..].IndexOf('\n');
            lineEnd = lineEnd < 0 ? text.Length : lineStart + lineEnd;
            float width = LineWidth(text, lineStart, lineEnd, size);
            float x = Horizontal(alignment) switch
            {
                0 => box.X,
                1 => box.X + (box.Width - width) * 0.5f,
                _ => box.X + box.Width - width,
            };
            // The line starts on a whole pixel and its glyphs follow at their true advances: rounding
            // each glyph's place instead would open and close the gaps between small glyphs.
            pen = new Vector2(MathF.Round(x), MathF.Round(top + line * lineHeight));
            for (int i = lineStart; i < lineEnd; i++)
            {
                int codepoint = NextCodepoint(text, ref i);
                float advance = font.Advance(codepoint, size);
                if (codepoint != ' ')
                {
                    Vector2 at = pen;
                    if (draw)
                        Raylib.DrawTextCodepoint(font.font, codepoint, at, size, color);
                    if (ink.isTracked)
                        ink.Add(font.Quad(codepoint, at, size));
                    glyphBoxes?.Add(new Rectangle(pen.X, pen.Y, advance, size));
                }
                pen.X += advance;
            }
            lineStart = lineEnd + 1;
        }
        return pen;
    }

    private float LineWidth(ReadOnlySpan<char> text, int start, int end, float size)
    {
        float width = 0f;
        for (int i = start; i < end; i++)
            width += font.Advance(NextCodepoint(text, ref i), size);
        return width;
    }

    private static float LinesHeight(int lines, float size) => size + (lines - 1) * size * LineSpacing;

    private static int CountLines(ReadOnlySpan<char> text)
    {
        int lines = 1;
        foreach (char c in text)
            if (c == '\n')
                lines++;
        return lines;
    }

    private static int NextCodepoint(ReadOnlySpan<char> text, ref int index)
    {
        char c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
            return char.ConvertToUtf32(c, text[++index]);
        return c;
    }

    /// <summary>0 top, 1 middle, 2 bottom.</summary>
    private static int Vertical(TextAnchor anchor) => (int)anchor / 3;

    /// <summary>0 left, 1 centre, 2 right.</summary>
    private static int Horizontal(TextAnchor anchor) => (int)anchor % 3;
}
