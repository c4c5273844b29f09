using Platform;
using Raylib_cs;

namespace Match3.Desktop.Window;

/// <summary>
/// The native window: opened resizable and high-DPI aware, with the game's screen size kept in
/// step with it every frame, so the camera follows the window's aspect. Escape does not close it
/// (text inputs use Escape); the window's close button does.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private const int MinimumSize = 240;

    private bool _open;

    public GameWindow(WindowOptions options)
    {
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.vsync)
            flags |= ConfigFlags.VSyncHint;
        if (options.hidden)
            flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.width, options.height, options.title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The game window could not be opened (is there a display?).");
        _open = true;
        Raylib.SetWindowMinSize(MinimumSize, MinimumSize);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.targetFps);
        SyncScreen();
    }

    /// <summary>True once the player asked the window to close.</summary>
    public bool closeRequested => Raylib.WindowShouldClose();

    public bool isMinimized => Raylib.IsWindowMinimized();

    public bool isFocused => Raylib.IsWindowFocused();

    /// <summary>Copies the window's size (in the units raylib draws in) and pixel density to the engine's screen.</summary>
    public void SyncScreen()
    {
        if (Raylib.IsWindowMinimized())
            return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width <= 0 || height <= 0)
            return;
        Screen.SetResolution(width, height);
        System.Numerics.Vector2 scale = Raylib.GetWindowScaleDPI();
        Screen.dpi = Screen.DefaultDpi * (scale.X > 0f ? scale.X : 1f);
    }

    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        Raylib.CloseWindow();
    }
}
