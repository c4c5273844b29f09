using Match3.Desktop.Text;
using Platform.Device;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using NVector2 = System.Numerics.Vector2;
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Drawing;

/// <summary>
/// The desktop's stand-in for the phone's status bar: while the app has it shown
/// (<see cref="StatusBar"/>), a thin strip across the top of the window with the local time on
/// the left and signal and battery marks on the right, drawn over everything else. Translucent
/// when the app asked for it to lie over the content.
/// </summary>
internal sealed class StatusBarDrawer
{
    private static readonly RColor TranslucentBack = new(0, 0, 0, 110);
    private static readonly RColor OpaqueBack = new(0, 0, 0, 255);
    private static readonly RColor Ink = new(255, 255, 255, 255);
    private static readonly RColor DimmedInk = new(255, 255, 255, 120);

    // The time as "HH:mm", rewritten in place when the minute changes; its string is made only for a frame that records texts.
    private readonly char[] _clock = new char[5];
    private string? _clockText;
    private long _clockMinute = -1;

    /// <summary>The strip's height in window pixels at the current window size.</summary>
    public static float Height => StatusBar.Height(Screen.height);

    public void Draw(IDrawer drawer, DrawnFrame record)
    {
        if (!StatusBar.visible)
            return;
        float height = Height;
        var strip = new Rectangle(0f, 0f, Screen.width, height);
        Raylib.DrawRectangleRec(strip, StatusBar.translucent ? TranslucentBack : OpaqueBack);
        RColor ink = StatusBar.dimmed ? DimmedInk : Ink;

        float margin = height * 0.5f;
        float size = height * 0.7f;
        ReadOnlySpan<char> clock = ClockText();
        drawer.DrawText(this, clock, new Rectangle(margin, 0f, Screen.width * 0.5f, height), TextAnchor.MiddleLeft, size, ink);
        DrawBattery(new Rectangle(Screen.width - margin - height * 1.1f, height * 0.25f, height * 1.1f, height * 0.5f), ink);
        DrawSignal(new Rectangle(Screen.width - margin - height * 2.4f, height * 0.2f, height * 0.9f, height * 0.6f), ink);
        if (record.recordTexts)
            _clockText ??= new string(clock);
        record.statusBar = new DrawnStatusBar(strip, record.recordTexts ? _clockText! : string.Empty);
        record.list.Add(DrawList.Grow(strip, 2f), new DrawKey(DrawKinds.StatusBar).Add(strip).Add(StatusBar.translucent).Add(StatusBar.dimmed).Add(clock));
    }

    /// <summary>The local time as hours and minutes, written anew only when the minute changes.</summary>
    private ReadOnlySpan<char> ClockText()
    {
        DateTime now = LocalClock.now;
        long minute = now.Ticks / TimeSpan.TicksPerMinute;
        if (minute != _clockMinute)
        {
            _clockMinute = minute;
            now.TryFormat(_clock, out _, "HH:mm", System.Globalization.CultureInfo.InvariantCulture);
            _clockText = null;
        }
        return _clock;
    }

    private static void DrawBattery(Rectangle body, RColor ink)
    {
        Raylib.DrawRectangleLinesEx(body, MathF.Max(1f, body.Height * 0.12f), ink);
        float inset = MathF.Max(2f, body.Height * 0.22f);
        Raylib.DrawRectangleRec(new Rectangle(body.X + inset, body.Y + inset, (body.Width - 2f * inset) * 0.8f, body.Height - 2f * inset), ink);
        float tip = body.Height * 0.4f;
        Raylib.DrawRectangleRec(new Rectangle(body.X + body.Width, body.Y + (body.Height - tip) * 0.5f, MathF.Max(1f, body.Height * 0.15f), tip), ink);
    }

    private static void DrawSignal(Rectangle area, RColor ink)
    {
        const int bars = 4;
        float gap = area.Width * 0.08f;
        float width = (area.Width - gap * (bars - 1)) / bars;
        for (int i = 0; i < bars; i++)
        {
            float height = area.Height * (i + 1) / bars;
            Raylib.DrawRectangleRec(new Rectangle(area.X + i * (width + gap), area.Y + area.Height - height, width, height), ink);
        }
    }
}
