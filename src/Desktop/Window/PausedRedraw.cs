using System.Diagnostics;

namespace Match3.Desktop.Window;

/// <summary>
/// Tells which frames are drawn while the game is paused in the background. Nothing moves then,
/// and drawing a frame is nearly all the processor the paused window uses (the software
/// renderer's threads), so the window is drawn when the pause begins, when the window's size
/// changes, and then every <see cref="RepaintSeconds"/> (a window uncovered on a desktop without a
/// compositor gets its picture back); the frames between only read input. In front every frame is drawn.
/// </summary>
internal sealed class PausedRedraw(Func<double>? clock = null)
{
    /// <summary>Seconds between the drawn frames of a paused window.</summary>
    public const double RepaintSeconds = 2.0;

    private readonly Func<double> _clock = clock ?? (() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
    private bool _wasPaused;
    private int _width, _height;
    private double _drawnAt;

    /// <summary>Whether this frame is drawn, for a window of this size, paused in the background or not.</summary>
    public bool ShouldDraw(bool paused, int width, int height)
    {
        double now = _clock();
        bool draw = !paused || !_wasPaused || width != _width || height != _height || now - _drawnAt >= RepaintSeconds;
        _wasPaused = paused;
        _width = width;
        _height = height;
        if (draw)
            _drawnAt = now;
        return draw;
    }
}
