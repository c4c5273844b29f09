using System.Diagnostics;

namespace Match3.Desktop.Window;

/// <summary>
/// Slows the window loop while the game is paused in the background or minimised: nothing moves
/// then, so drawing and reading input a few times a second is enough, and the processor is left
/// to the programs in front. The loop calls <see cref="AfterFrame"/> once per shown frame.
/// </summary>
internal sealed class BackgroundThrottle(Func<double>? clock = null, Action<TimeSpan>? sleep = null)
{
    /// <summary>At most this many frames a second while paused in the background.</summary>
    public const int PausedFramesPerSecond = 4;

    private readonly Func<double> _clock = clock ?? (() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
    private readonly Action<TimeSpan> _sleep = sleep ?? Thread.Sleep;
    private double _frameStart = double.NaN;

    /// <summary>Ends a frame: while <paramref name="paused"/>, sleeps out the rest of its share of a second.</summary>
    public void AfterFrame(bool paused)
    {
        double now = _clock();
        if (paused && !double.IsNaN(_frameStart))
        {
            double left = 1.0 / PausedFramesPerSecond - (now - _frameStart);
            if (left > 0.0)
            {
                _sleep(TimeSpan.FromSeconds(left));
                now = _clock();
            }
        }
        _frameStart = now;
    }
}
