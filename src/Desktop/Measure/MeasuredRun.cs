using Match3.Desktop.App;

namespace Match3.Desktop.Measure;

/// <summary>
/// Drives a measuring run of the game's window: lets the title settle (and, for a game, starts
/// one and lets its board fill), then measures a span and prints its one line of figures.
/// A new kind of run (an overlay or a panel shown) is a <see cref="MeasureScene"/> and its
/// set-up step in <see cref="Prepare"/>.
/// </summary>
internal sealed class MeasuredRun(MeasureScene scene, float measureSeconds)
{
    // How long the title fades in, or a started game fills its board, before measuring.
    private const float TitleSettleSeconds = 2f;
    private const float GameFillSeconds = 5f;

    // How long a paused run waits for another window to take the focus before it gives up.
    private const float BackgroundWaitSeconds = 30f;

    /// <summary>Printed once a paused run is ready for another window to take the focus.</summary>
    public const string ReadyForBackgroundLine = "measure-note ready for the background";

    private readonly RunMeter _meter = new(scene.ToString().ToLowerInvariant());
    private bool _gameStarted;
    private bool _announced;

    private bool playsAGame => scene is MeasureScene.Game or MeasureScene.Paused;

    private float settleSeconds => playsAGame ? TitleSettleSeconds + GameFillSeconds : TitleSettleSeconds;

    /// <summary>Call after every presented frame; true when the run is done.</summary>
    public bool FramePresented(DesktopBackend backend)
    {
        _meter.FramePresented();
        float now = Platform.Time.realtimeSinceStartup;
        Prepare(now);
        if (!_meter.isMeasuring && now >= settleSeconds)
        {
            if (ReadyToMeasure(backend))
                _meter.StartSpan(backend.engineAllocatedBytes);
            else if (now >= settleSeconds + BackgroundWaitSeconds)
            {
                Console.Out.WriteLine($"measure run=paused error=the window kept the focus for {BackgroundWaitSeconds:F0} s");
                return true;
            }
        }
        if (_meter.isMeasuring && _meter.spanSeconds >= measureSeconds)
        {
            Console.Out.WriteLine(_meter.EndSpan(backend.engineAllocatedBytes));
            return true;
        }
        return false;
    }

    /// <summary>The run's set-up on the way to its measuring span.</summary>
    private void Prepare(float now)
    {
        if (playsAGame && !_gameStarted && now >= TitleSettleSeconds)
        {
            GameController.instance?.StartGame();
            _gameStarted = true;
        }
    }

    /// <summary>Whether the measuring span can begin: at once, except in a paused run, which waits for the background.</summary>
    private bool ReadyToMeasure(DesktopBackend backend)
    {
        if (scene != MeasureScene.Paused)
            return true;
        if (!_announced)
        {
            Console.Out.WriteLine(ReadyForBackgroundLine);
            Console.Out.Flush();
            _announced = true;
        }
        return backend.isPaused;
    }
}
