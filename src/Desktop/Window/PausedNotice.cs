using Match3.Desktop.Text;
using Platform.Loop;
using Platform.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Window;

/// <summary>
/// What the window shows while the game is paused in the background: the frozen game under a dark
/// veil, "Paused" across the middle and, below it, how to go on. Drawn over everything else.
/// </summary>
internal sealed class PausedNotice(TextDrawer text)
{
    public const string Title = "Paused";
    public const string Hint = "Click the window to play on";

    private static readonly RColor Veil = new(16, 20, 36, 160);
    private static readonly RColor Card = new(16, 20, 36, 200);
    private static readonly RColor Ink = new(255, 255, 255, 255);

    /// <summary>Where "Paused" was drawn the last time (window pixels, y down).</summary>
    public Rectangle titleRect { get; private set; }

    /// <summary>Frame count (<see cref="Time.frameCount"/>) of the last frame that showed the notice; -1 before the first.</summary>
    public int lastShownFrame { get; private set; } = -1;

    /// <summary>Draws the notice over a window of this size, between raylib's BeginDrawing and EndDrawing.</summary>
    public void Draw(int width, int height)
    {
        Raylib.DrawRectangle(0, 0, width, height, Veil);
        // Sized by the window's smaller side, so it reads the same in a narrow or a wide window.
        float size = MathF.Max(20f, MathF.Min(width, height) * 0.11f);
        float hintSize = size * 0.36f;
        titleRect = new Rectangle(0f, height * 0.5f - size * TextDrawer.LineSpacing, width, size * TextDrawer.LineSpacing);
        var hintRect = new Rectangle(0f, height * 0.5f + hintSize * 0.4f, width, hintSize * TextDrawer.LineSpacing);

        // A card behind the two lines keeps them readable over whatever the game left on the screen.
        float cardWidth = MathF.Min(width - 8f, MathF.Max(text.Measure(Title, size).X, text.Measure(Hint, hintSize).X) + 2f * hintSize);
        float cardTop = titleRect.Y - hintSize * 0.6f;
        var card = new Rectangle((width - cardWidth) * 0.5f, cardTop, cardWidth, hintRect.Y + hintRect.Height + hintSize * 0.8f - cardTop);
        Raylib.DrawRectangleRounded(card, 0.2f, 8, Card);

        text.Draw(Title, titleRect, TextAnchor.MiddleCenter, size, Ink);
        text.Draw(Hint, hintRect, TextAnchor.MiddleCenter, hintSize, Ink);
        lastShownFrame = Time.frameCount;
    }
}
