using System.Diagnostics.CodeAnalysis;
using Match3.Content;
using Match3.Desktop.Native;
using Platform.Audio;
using Platform.Logging;
using Raylib_cs;

namespace Match3.Desktop.Audio;

/// <summary>
/// The loaded sounds: the game's music as a stream rendered as it plays (it loops without a gap)
/// and its effects as sounds in memory, made by <see cref="GameSounds"/>; clips that carry samples
/// of their own are loaded the first time they play. Needs an open audio device.
/// </summary>
internal sealed unsafe class SoundBank : IDisposable
{
    private readonly Dictionary<string, Sound> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioClip, Sound> _fromSamples = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, MusicStream> _music = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public static SoundBank LoadGameSounds()
    {
        var bank = new SoundBank();
        foreach (string name in GameDataContentNames.allSounds)
        {
            if (name == GameDataContentNames.Music)
                bank.AddMusic(name, GameSounds.StreamedMusic());
            else
                bank.AddEffect(name, GameSounds.Make(name)!);
        }
        // The effects' synthesised samples are garbage once loaded, and a game that makes no garbage
        // frame by frame would never collect them. Aggressive, so that the collector also gives back
        // the memory it kept for new objects, which such a game would hold unused (about 1 MB).
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return bank;
    }

    public void AddEffect(string name, float[] samples) => _effects[name] = LoadSound(samples, Synth.SampleRate);

    public void AddMusic(string name, LoopedMusic music) => _music[name] = MusicStream.Load(music);

    public bool TryGetMusic(AudioClip clip, [NotNullWhen(true)] out MusicStream? music) => _music.TryGetValue(clip.name, out music);

    /// <summary>The effect for a clip: its own samples when it has any, else the sound of its name.</summary>
    public bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (clip.samples is float[] samples)
        {
            if (!_fromSamples.TryGetValue(clip, out sound))
                _fromSamples[clip] = sound = LoadSound(Mono(samples, clip.channels), clip.frequency);
            return true;
        }
        if (_effects.TryGetValue(clip.name, out sound))
            return true;
        if (!_music.ContainsKey(clip.name) && _reportedMissing.Add(clip.name))
            Log.Debug($"No sound is named \"{clip.name}\"; it plays silent.");
        return false;
    }

    private static Sound LoadSound(float[] samples, int sampleRate)
    {
        using var wav = new NativeBuffer(WavEncoder.Size(samples.Length));
        WavEncoder.Write(samples, sampleRate, wav.span);
        Wave wave;
        fixed (byte* type = ".wav\0"u8)
            wave = Raylib.LoadWaveFromMemory((sbyte*)type, wav.data, wav.length);
        Sound sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return sound;
    }

    private static float[] Mono(float[] interleaved, int channels)
    {
        if (channels <= 1)
            return interleaved;
        var mono = new float[interleaved.Length / channels];
        for (int i = 0; i < mono.Length; i++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++)
                sum += interleaved[i * channels + c];
            mono[i] = sum / channels;
        }
        return mono;
    }

    public void Dispose()
    {
        foreach (Sound sound in _effects.Values)
            Raylib.UnloadSound(sound);
        foreach (Sound sound in _fromSamples.Values)
            Raylib.UnloadSound(sound);
        foreach (MusicStream music in _music.Values)
            music.Dispose();
        _effects.Clear();
        _fromSamples.Clear();
        _music.Clear();
    }
}
