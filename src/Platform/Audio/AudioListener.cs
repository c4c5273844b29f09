namespace Platform.Audio;

/// <summary>The ear of the game: one master volume for every source.</summary>
public static class AudioListener
{
    private const float DefaultVolume = 1f;

    private static float _volume = DefaultVolume;
    private static readonly bool _resetRegistered = ProcessState.Register(Reset);

    /// <summary>Master volume from 0 to 1; changing it re-sends the loudness of every playing source.</summary>
    public static float volume
    {
        get => _volume;
        set
        {
            float clamped = Mathx.Clamp01(value);
            if (clamped == _volume)
                return;
            _volume = clamped;
            AudioSource.RefreshAllVolumes();
        }
    }

    private static void Reset() => _volume = DefaultVolume;
}
