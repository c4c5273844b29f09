using Platform.Rendering;
using Raylib_cs;

namespace Match3.Desktop.Drawing;

/// <summary>A sprite as it was drawn: where on the window (pixels, y down) and in which colour.</summary>
internal readonly record struct DrawnSprite(SpriteRenderer renderer, string spriteName, Rectangle rect, Raylib_cs.Color tint);

/// <summary>
/// A label as it was drawn: its text, the rectangle it was laid out in, its size and opacity, and
/// (when the frame records glyphs) where its glyph boxes lie in <see cref="DrawnFrame.glyphs"/>.
/// </summary>
internal readonly record struct DrawnLabel(Platform.UI.Text label, string text, Rectangle rect, float fontSize, float alpha, int firstGlyph, int glyphCount);

/// <summary>The status bar's stand-in as it was drawn: its strip (window pixels, y down) and the time it showed (when the frame records texts).</summary>
internal readonly record struct DrawnStatusBar(Rectangle rect, string clock);

/// <summary>
/// What the last frame drew, for tests and tools that compare the picture with the scene. The
/// lists are refilled every frame without allocating once they have grown.
/// </summary>
internal sealed class DrawnFrame
{
    public readonly List<DrawnSprite> sprites = [];
    public readonly List<DrawnLabel> labels = [];

    /// <summary>The box of every drawn glyph (space excluded), when <see cref="recordGlyphs"/> is on.</summary>
    public readonly List<Rectangle> glyphs = [];

    /// <summary>Every item the frame drew, with where it may touch the window and what decides its pixels: two frames' lists tell what changed.</summary>
    public readonly DrawList list = new();

    public bool recordGlyphs { get; set; }

    /// <summary>
    /// Whether the labels' and the status bar's texts are recorded (on by default). Off, they read as
    /// empty: a label set from characters (a clock) then never has to be made into a string.
    /// </summary>
    public bool recordTexts { get; set; } = true;

    /// <summary>Whether the frame began by clearing the window to the camera's colour (not when an opaque backdrop hid it all).</summary>
    public bool cleared { get; set; }

    /// <summary>The status bar, when it was drawn.</summary>
    public DrawnStatusBar? statusBar { get; set; }

    public void Clear()
    {
        sprites.Clear();
        labels.Clear();
        glyphs.Clear();
        list.Clear();
        cleared = false;
        statusBar = null;
    }
}
