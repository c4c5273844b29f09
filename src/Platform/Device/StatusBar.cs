namespace Platform.Device;

/// <summary>
/// The phone's system status bar (the strip with the time at the top of the screen). A phone app
/// may show it translucent over its content or hide it; the desktop has none, so this holds the
/// state the app asked for and the window draws a stand-in while it is shown. It starts hidden,
/// as in a full-screen game.
/// </summary>
public static class StatusBar
{
    /// <summary>The strip's height as a share of the screen's height, and its least height in pixels.</summary>
    private const float HeightShare = 0.03f;
    private const float MinHeight = 16f;

    private static volatile bool _visible;
    private static volatile bool _translucent;
    private static volatile bool _dimmed;
    private static readonly bool _resetRegistered = ProcessState.Register(Reset);

    /// <summary>Whether the bar is on the screen.</summary>
    public static bool visible => _visible;

    /// <summary>Whether the bar lies over the content, letting it show through, instead of pushing it down.</summary>
    public static bool translucent => _translucent;

    /// <summary>Whether the bar's icons are dimmed (the "lights out" look).</summary>
    public static bool dimmed => _dimmed;

    /// <summary>The strip's height in pixels on a screen <paramref name="screenHeight"/> pixels high.</summary>
    public static float Height(int screenHeight) => MathF.Max(MinHeight, MathF.Round(screenHeight * HeightShare));

    /// <summary>Shows the bar translucent over the content, its icons not dimmed.</summary>
    public static void ShowTranslucent()
    {
        _translucent = true;
        _dimmed = false;
        _visible = true;
    }

    public static void Hide() => _visible = false;

    private static void Reset()
    {
        _visible = default;
        _translucent = default;
        _dimmed = default;
    }
}
