namespace Platform.Audio;

/// <summary>Where the sources send their sound: the backend's output, or silence by default.</summary>
public static class AudioOutput
{
    private static IAudioOutput _current = SilentAudioOutput.instance;
    private static bool _failureReported;
    private static readonly bool _resetRegistered = ProcessState.Register(Reset);

    public static IAudioOutput current => _current;

    /// <summary>Sends sound to <paramref name="output"/> from now on; null goes back to silence.</summary>
    public static void Use(IAudioOutput? output)
    {
        _current = output ?? SilentAudioOutput.instance;
        _failureReported = false;
    }

    /// <summary>A failing output is reported once and otherwise ignored: the game runs on, silent where it fails.</summary>
    internal static void Report(Exception ex)
    {
        if (_failureReported)
            return;
        _failureReported = true;
        Log.Error($"Audio output failed: {ex.Message}");
    }

    private static void Reset() => Use(null);
}
