using System.Diagnostics;
using Platform.Logging;
using Platform.Rendering;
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

    private readonly int _targetFps;
    private long _frameStart;
    private long _lastDue;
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
        _targetFps = options.targetFps;
        FitOnScreen(options);
        SyncScreen();
    }

    // A size beyond the screen is cut to it, with one line to say so: a window larger than the display
    // cannot be shown, and the X server refuses to draw into one.
    private static void FitOnScreen(WindowOptions options)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int screenWidth = Raylib.GetMonitorWidth(monitor), screenHeight = Raylib.GetMonitorHeight(monitor);
        if (screenWidth <= 0 || screenHeight <= 0 || (options.width <= screenWidth && options.height <= screenHeight))
            return;
        int width = Math.Min(options.width, screenWidth), height = Math.Min(options.height, screenHeight);
        Log.Debug($"The window of {options.width} x {options.height} is larger than the screen ({screenWidth} x {screenHeight}): it opens at {width} x {height}.");
        Raylib.SetWindowSize(width, height);
    }

    /// <summary>Marks the start of a frame of the loop, which <see cref="WaitOutFrame"/> keeps the pace from.</summary>
    public void BeginFrame() => _frameStart = Stopwatch.GetTimestamp();

    /// <summary>
    /// For a frame that raylib did not show (raylib paces only the frames it presents): sleeps out
    /// the rest of the frame's share of a second at the target rate, without spinning. Returns at
    /// once when the loop runs as fast as it can.
    /// </summary>
    public void WaitOutFrame()
    {
        if (_targetFps <= 0)
            return;
        long period = Stopwatch.Frequency / _targetFps;
        // Frames fall due a period after the last one fell due, so that sleeping in whole
        // milliseconds evens out from frame to frame; a frame a period late starts the count anew.
        long due = _frameStart - _lastDue < period ? _lastDue + period : _frameStart + period;
        _lastDue = due;
        double left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due).TotalMilliseconds;
        int sleep = (int)Math.Round(left);
        if (sleep > 0)
            Thread.Sleep(sleep);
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
