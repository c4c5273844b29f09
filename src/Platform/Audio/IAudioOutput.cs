namespace Platform.Audio;

/// <summary>
/// What a backend implements to make the sources heard. The model tells it of every change of a
/// source that matters to the ear; it keeps the time and the playing state itself, so an output
/// that fails or plays nothing never changes what the game sees. Calls come on the main thread.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts (or restarts) the source's clip from <paramref name="fromTime"/> seconds; read the source's <see cref="AudioSource.effectiveVolume"/>, <see cref="AudioSource.mute"/> and <see cref="AudioSource.loop"/> for how.</summary>
    void Play(AudioSource source, AudioClip clip, float fromTime);

    /// <summary>Stops the source (also when its clip has played to the end).</summary>
    void Stop(AudioSource source);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    /// <summary>The loudness to play at, 0 to 1: the source's volume times the listener's.</summary>
    void SetVolume(AudioSource source, float volume);

    void SetMute(AudioSource source, bool mute);

    void SetLoop(AudioSource source, bool loop);
}

/// <summary>The output of a machine without sound: nothing is heard.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static readonly SilentAudioOutput instance = new();

    public void Play(AudioSource source, AudioClip clip, float fromTime) { }
    public void Stop(AudioSource source) { }
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
    public void SetMute(AudioSource source, bool mute) { }
    public void SetLoop(AudioSource source, bool loop) { }
}
