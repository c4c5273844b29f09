namespace Platform.Loop;

/// <summary>
/// Game time (scaled by <see cref="timeScale"/>, stands still at 0) and real time (unscaled),
/// both counted from the engine's start, plus the current frame's steps and number.
/// </summary>
public static class Time
{
    /// <summary>The longest real step of a frame at start.</summary>
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    /// <summary>The time scale at start: game time runs as fast as real time.</summary>
    public const float DefaultTimeScale = 1f;

    private static readonly bool _resetRegistered = ProcessState.Register(Reset);

    internal static double gameTime;
    internal static double realTime;

    /// <summary>Game seconds since start.</summary>
    public static float time => (float)gameTime;
    public static double timeAsDouble => gameTime;

    /// <summary>Real seconds since start, unaffected by the time scale.</summary>
    public static float realtimeSinceStartup => (float)realTime;
    public static double realTimeAsDouble => realTime;

    /// <summary>Game seconds of the current frame (real step × time scale).</summary>
    public static float deltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame.</summary>
    public static float unscaledDeltaTime { get; internal set; }

    /// <summary>Frames stepped since start; the first stepped frame is 1.</summary>
    public static int frameCount { get; internal set; }

    /// <summary>Game seconds per real second; 0 pauses game time.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    private static float _timeScale = DefaultTimeScale;

    /// <summary>The longest real step a single frame may take; a longer stall is cut to it.</summary>
    public static float maximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    internal static void Advance(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta))
            realDelta = 0f;
        if (realDelta > maximumDeltaTime)
            realDelta = maximumDeltaTime;
        frameCount++;
        unscaledDeltaTime = realDelta;
        deltaTime = realDelta * _timeScale;
        realTime += realDelta;
        gameTime += deltaTime;
    }

    private static void Reset()
    {
        gameTime = default;
        realTime = default;
        deltaTime = default;
        unscaledDeltaTime = default;
        frameCount = default;
        _timeScale = DefaultTimeScale;
        maximumDeltaTime = DefaultMaximumDeltaTime;
    }
}
