using System.Numerics;

namespace Match3.Desktop.Input;

/// <summary>
/// Where the pointer state of a frame comes from: the real mouse, or a script in tests. Positions
/// are window pixels from the top-left corner, as raylib gives them.
/// </summary>
internal interface IPointerSource
{
    /// <summary>Called once a frame before the pointer is read.</summary>
    void Poll()
    {
    }

    Vector2 position { get; }

    /// <summary>Held now; 0 = left, 1 = right, 2 = middle.</summary>
    bool IsDown(int button);

    /// <summary>Went down and up again since the last frame (a click shorter than a frame).</summary>
    bool WasTapped(int button);

    /// <summary>Wheel turns since the last frame; y is positive away from the player.</summary>
    Vector2 wheel { get; }
}

/// <summary>
/// The mouse, read from raylib. raylib keeps each button's state at the frame only, so a click
/// pressed and released between two frames leaves no trace there; where the window runs on X11,
/// the server's own button events (<see cref="X11ButtonWatch"/>) show it. Such a click counts when
/// the window has the focus and the pointer is over it. The watch's connection lasts as long as the
/// process.
/// </summary>
internal sealed class RaylibPointer : IPointerSource
{
    private const int Buttons = 3;

    private readonly X11ButtonWatch? _watch = X11ButtonWatch.TryOpen();
    private readonly bool[] _tapped = new bool[Buttons];
    private readonly bool[] _clickedButtons = new bool[Buttons];
    private int _lastPolledFrame = int.MinValue;
    private Vector2? _tapAt;

    /// <summary>Whether clicks shorter than a frame are seen here.</summary>
    public bool seesShortClicks => _watch is not null;

    public void Poll()
    {
        if (_watch is null)
            return;
        _watch.Read();
        // Clicks from frames in which the game did not read the pointer (the ads had it) were not the game's.
        // Counted in the engine's frames: the pointer is read before each frame's step.
        int frame = Platform.Loop.Time.frameCount;
        bool lastFrameRead = frame - _lastPolledFrame == 1;
        _lastPolledFrame = frame;
        _tapAt = null;
        Vector2 at = Raylib_cs.Raylib.GetMousePosition();
        bool clicked = false;
        for (int button = 0; button < Buttons; button++)
            clicked |= _clickedButtons[button] = _watch.TakeClick(button);
        if (clicked && _watch.TryPointer(out int screenX, out int screenY))
        {
            // The click may come with a move raylib has not seen yet: it lands where the server says the pointer is.
            Vector2 window = Raylib_cs.Raylib.GetWindowPosition();
            at = new Vector2(screenX - window.X, screenY - window.Y);
        }
        bool over = lastFrameRead && Raylib_cs.Raylib.IsWindowFocused() && at.X >= 0f && at.Y >= 0f
            && at.X < Raylib_cs.Raylib.GetScreenWidth() && at.Y < Raylib_cs.Raylib.GetScreenHeight();
        for (int button = 0; button < Buttons; button++)
        {
            var raylib = (Raylib_cs.MouseButton)button;
            // A click raylib saw (held now, or let go in this frame) is its to report.
            bool seenByRaylib = Raylib_cs.Raylib.IsMouseButtonDown(raylib) || Raylib_cs.Raylib.IsMouseButtonReleased(raylib);
            _tapped[button] = _clickedButtons[button] && over && !seenByRaylib;
            if (_tapped[button])
                _tapAt = at;
        }
    }

    public Vector2 position => _tapAt ?? Raylib_cs.Raylib.GetMousePosition();

    public bool IsDown(int button) => Raylib_cs.Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)button);

    public bool WasTapped(int button)
    {
        // Read once: a click of one frame is not the next frame's too.
        bool tapped = _tapped[button];
        _tapped[button] = false;
        return tapped;
    }

    public Vector2 wheel => Raylib_cs.Raylib.GetMouseWheelMoveV();
}
