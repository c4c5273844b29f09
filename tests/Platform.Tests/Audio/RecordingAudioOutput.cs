/*
 * Turns each output call into one line of text, kept in the order of arrival, so that a test can
 * compare the whole exchange at once. With fail set, each call throws instead.
 */
namespace Platform.Tests.Audio;

/// <summary>Stands in for a sound device: writes down what it is told, as "source: call".</summary>
internal sealed class RecordingAudioOutput : IAudioOutput
{
    public readonly List<string> calls = [];

    public bool fail;

    private void Note(AudioSource source, string call)
    {
        // Throws before adding, so a failed call leaves no line behind.
        if (fail)
            throw new InvalidOperationException("no audio device");
        calls.Add($"{source.name}: {call}");
    }

    /// <summary>
    /// The volume is read from the source's effectiveVolume, and muted or loop is added only when
    /// set, as in "sfx: play bgm at 0 vol 0.5 muted". Invariant formatting keeps the decimal point
    /// on any system language.
    /// </summary>
    public void Play(AudioSource source, AudioClip clip, float fromTime) =>
        Note(source, FormattableString.Invariant($"play {clip.name} at {fromTime:0.##} vol {source.effectiveVolume:0.##}{(source.mute ? " muted" : "")}{(source.loop ? " loop" : "")}"));

    public void Stop(AudioSource source) => Note(source, "stop");
    public void Pause(AudioSource source) => Note(source, "pause");
    public void Resume(AudioSource source) => Note(source, "resume");
    public void SetVolume(AudioSource source, float volume) => Note(source, FormattableString.Invariant($"volume {volume:0.##}"));
    public void SetMute(AudioSource source, bool mute) => Note(source, $"mute {mute}");
    public void SetLoop(AudioSource source, bool loop) => Note(source, $"loop {loop}");
}
