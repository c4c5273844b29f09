namespace Platform.Loop;

/// <summary>
/// The frame loop. A window calls <see cref="Step"/> once per displayed frame with the real time
/// since the last one; tests call it with a fixed step. One frame runs, in order:
/// <list type="number">
/// <item>time advances (game time by the real step × time scale);</item>
/// <item>work posted to <see cref="MainThread"/> runs;</item>
/// <item>destroys whose delay ran out take effect;</item>
/// <item>first-activation hooks (Start) of components created or switched on since the last frame;</item>
/// <item>per-frame hooks (Update) in creation order;</item>
/// <item>sequences resume in the order they were started (one started this frame already ran its first step);</item>
/// <item>end of frame: disable and destroy hooks of destroyed objects, which then leave their scene.</item>
/// </list>
/// </summary>
public static class Engine
{
    /// <summary>Raised after every frame, for a backend that draws or a test that records.</summary>
    public static event Action? FrameEnded;

    private static readonly bool _resetRegistered = ProcessState.Register(() => FrameEnded = null);

    public static void Step(float realDeltaSeconds)
    {
        Time.Advance(realDeltaSeconds);
        MainThread.Drain();
        World.RunDelayedDestroys();
        World.RunStarts();
        World.RunUpdates();
        SequenceRunner.AdvanceAll();
        World.EndOfFrame();
        FrameEnded?.Invoke();
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public static void StepFrames(int frames, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++)
            Step(deltaSeconds);
    }

    /// <summary>Steps until <paramref name="seconds"/> of real time have passed.</summary>
    public static void StepSeconds(float seconds, float deltaSeconds = 1f / 60f)
    {
        int frames = (int)Math.Ceiling(seconds / deltaSeconds - 1e-4);
        StepFrames(frames, deltaSeconds);
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds, at most <paramref name="maxSeconds"/> of real time.
    /// Returns whether it held.
    /// </summary>
    public static bool StepUntil(Func<bool> condition, float maxSeconds, float deltaSeconds = 1f / 60f)
    {
        double end = Time.realTimeAsDouble + maxSeconds;
        while (!condition())
        {
            if (Time.realTimeAsDouble >= end)
                return false;
            Step(deltaSeconds);
        }
        return true;
    }

    /// <summary>
    /// Back to a fresh engine: no scenes, objects, settings assets, sequences, queued work, templates or scene builders,
    /// and every static registered with <see cref="ProcessState"/> back to its default (time at 0; screen, input, UI, audio,
    /// device stand-ins, the random generator and the game's shared flags as at start). Every object that existed counts as destroyed.
    /// The key-value store and the log sinks are kept.
    /// </summary>
    public static void Reset()
    {
        // The world goes first, in this order, and the statics last: a stopped sequence's finally blocks may still write one.
        SequenceRunner.Clear();
        World.Reset();
        SceneManager.Reset();
        Resources.Clear();
        SettingsAsset.UnloadAll();
        MainThread.Clear();
        ProcessState.Reset();
    }
}
