using Match3.Ads;
using Match3.Desktop.App;
using Match3.Device;
using Match3.Game.Rules;
using Match3.WindowMeter;
using Platform.Ads;
using Platform.Loop;
using Platform.Objects;

namespace Match3.WindowMeasure;

/// <summary>
/// Drives a measuring run of the game's window: lets the title settle (and, for a game, starts
/// one and lets its board fill), sets up what the run shows (a cooldown counting down on the
/// statistics panel, a rewarded video playing), then measures a span and prints its one line of
/// figures, which also says whether the statistics panel was shown. A new kind of run is a
/// <see cref="MeasureScene"/> and its set-up step in <see cref="Prepare"/>.
/// </summary>
internal sealed class MeasuredRun(MeasureScene scene, float measureSeconds)
{
    // How long the title fades in, or a started game fills its board, before measuring. The title
    // waits out the advertising layer's start-up too (its accounting starts a few seconds after
    // the scene): that is start-up work, not a frame's.
    private const float TitleSettleSeconds = 2f;
    private const float AdLayerStartedSeconds = SimpleSdkManager.InitAdDelay + 1f;
    private const float GameFillSeconds = 5f;

    // How long a run waits for what it measures (another window taking the focus, a video on the
    // window) before it gives up.
    private const float SetUpWaitSeconds = 30f;

    // How far into the video a rewarded run begins to measure.
    private const float VideoStartSeconds = 1f;

    // The cooldown a panel run counts down: longer than any run measures.
    private const float PanelCooldownSeconds = 3600f;

    /// <summary>Printed once a paused run is ready for another window to take the focus.</summary>
    public const string ReadyForBackgroundLine = "measure-note ready for the background";

    private readonly RunMeter _meter = new(scene.ToString().ToLowerInvariant());
    private bool _gameStarted;
    private bool _setUp;
    private bool _announced;
    private int _pausedFrames;

    private bool playsAGame => scene is not MeasureScene.Title;

    private float settleSeconds => playsAGame ? TitleSettleSeconds + GameFillSeconds : MathF.Max(TitleSettleSeconds, AdLayerStartedSeconds);

    /// <summary>Call after every presented frame; true when the run is done.</summary>
    public bool FramePresented(PresentedFrame frame)
    {
        _meter.FramePresented(frame.drawn);
        float now = Time.realtimeSinceStartup;
        Prepare(now);
        if (!_meter.isMeasuring && now >= settleSeconds)
        {
            if (ReadyToMeasure(frame))
                _meter.StartSpan(frame.engineAllocatedBytes);
            else if (now >= settleSeconds + SetUpWaitSeconds)
            {
                Console.Out.WriteLine($"measure run={scene.ToString().ToLowerInvariant()} error={WaitedFor()} did not come within {SetUpWaitSeconds:F0} s");
                return true;
            }
        }
        if (_meter.isMeasuring && _meter.spanSeconds >= measureSeconds)
        {
            Console.Out.WriteLine(_meter.EndSpan(frame.engineAllocatedBytes) + (panelShown ? " panel=shown" : " panel=hidden"));
            return true;
        }
        return false;
    }

    private static bool panelShown => VipPanel.instance is VipPanel panel && panel.IsAlive() && panel.isActiveAndEnabled;

    /// <summary>The run's set-up on the way to its measuring span.</summary>
    private void Prepare(float now)
    {
        if (playsAGame && !_gameStarted && now >= TitleSettleSeconds)
        {
            GameController.instance?.StartGame();
            _gameStarted = true;
        }
        if (_setUp || now < settleSeconds)
            return;
        switch (scene)
        {
            case MeasureScene.Panel:
                // A cooldown as after a panel video: the status line counts it down every second.
                SaveTime.SaveTimes(PanelCooldownSeconds);
                AdManager.instance?.TryLoadAd(SaveTime.LoadTime());
                _setUp = true;
                break;
            case MeasureScene.Rewarded:
                // The extra-time video, asked for as the +2:00 control asks, once one is loaded;
                // it plays for longer than the span, so the span sees the video and never its end.
                if (MediationSdk.desktop is { } sdk && AdManager.instance is { } accounting && accounting.HasRewardAdReady())
                {
                    sdk.settings.videoSeconds = measureSeconds + SetUpWaitSeconds;
                    GameController.instance?.PlayAd();
                    _setUp = true;
                }
                break;
        }
    }

    /// <summary>Whether the measuring span can begin: at once, except in a paused run (the background) and a rewarded run (the video on the window).</summary>
    private bool ReadyToMeasure(PresentedFrame frame)
    {
        switch (scene)
        {
            case MeasureScene.Paused:
                if (!_announced)
                {
                    Console.Out.WriteLine(ReadyForBackgroundLine);
                    Console.Out.Flush();
                    _announced = true;
                }
                // From the second paused frame: the first is the pause's own (it draws the veil, and
                // the frames after it are only polled from then on).
                _pausedFrames = frame.paused ? _pausedFrames + 1 : 0;
                return _pausedFrames >= 2;
            case MeasureScene.Rewarded:
                // From a second into the video: its start (the SDK's shown event, handed to the
                // frame loop) is the video's start-up, not a frame's work.
                return MediationSdk.desktop?.fullWindowAd is { isEnded: false, elapsedSeconds: >= VideoStartSeconds };
            default:
                return true;
        }
    }

    private string WaitedFor() => scene == MeasureScene.Rewarded
        ? $"the rewarded video (asked for: {_setUp}, on the window: {MediationSdk.desktop?.fullWindowAd?.format.ToString() ?? "nothing"})"
        : "the background";
}
