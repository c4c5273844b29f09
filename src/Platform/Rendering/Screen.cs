namespace Platform.Rendering;

/// <summary>
/// The size of the window or display the game draws into, in pixels. The backend sets it when the
/// window opens or is resized; tests set it to the device they pretend to be. Starts as a portrait
/// phone screen of 720 × 1280.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 720;
    public const int DefaultHeight = 1280;
    public const float DefaultDpi = 96f;

    private static int _width = DefaultWidth;
    private static int _height = DefaultHeight;
    private static float _dpi = DefaultDpi;
    private static readonly bool _resetRegistered = ProcessState.Register(Reset);

    /// <summary>Width in pixels, at least 1.</summary>
    public static int width
    {
        get => _width;
        set => _width = Math.Max(1, value);
    }

    /// <summary>Height in pixels, at least 1.</summary>
    public static int height
    {
        get => _height;
        set => _height = Math.Max(1, value);
    }

    /// <summary>Dots per inch of the display; 0 or less means unknown.</summary>
    public static float dpi
    {
        get => _dpi;
        set => _dpi = value;
    }

    public static void SetResolution(int newWidth, int newHeight)
    {
        width = newWidth;
        height = newHeight;
    }

    private static void Reset()
    {
        _width = DefaultWidth;
        _height = DefaultHeight;
        _dpi = DefaultDpi;
    }
}
