using Match3.Content;
using Match3.Desktop.Native;
using Platform.Audio;
using Platform.Logging;
using Raylib_cs;

namespace Match3.Desktop.Audio;

/// <summary>
/// The loaded sounds: the game's music as a stream (it loops without a gap) and its effects as
/// sounds in memory, made by <see cref="GameSounds"/>; clips that carry samples of their own are
/// loaded the first time they play. Needs an open audio device.
/// </summary>
internal sealed unsafe class SoundBank : IDisposable
{
    private readonly Dictionary<string, Sound> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioClip, Sound> _fromSamples = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, (Music music, NativeBuffer data)> _music = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public static SoundBank LoadGameSounds()
    {
        var bank = new SoundBank();
        foreach (string name in GameDataContentNames.allSounds)
        {
            float[] samples = GameSounds.Make(name)!;
            if (name == GameDataContentNames.Music)
                bank.AddMusic(name, samples);
            else
                bank.AddEffect(name, samples);
        }
        // The synthesised samples (some MB) lie in the large-object heap, which only a full
        // collection frees: a game that makes no garbage frame by frame would keep them all its run.
        // Aggressive, so that the collector also gives back the memory it kept for new objects: a
        // game that allocates nothing in play would hold it unused (about 1 MB).
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return bank;
    }

    public void AddEffect(string name, float[] samples) => _effects[name] = LoadSound(samples, Synth.SampleRate);

    public void AddMusic(string name, float[] samples)
    {
        // raylib streams the music from this memory for as long as it plays: keep it until unloaded.
        // Written there straight away: a managed copy of the file would stay in the large-object
        // heap, which a game that makes no garbage frame by frame never collects.
        var wav = new NativeBuffer(WavEncoder.Size(samples.Length));
        WavEncoder.Write(samples, Synth.SampleRate, wav.span);
        Music music;
        fixed (byte* type = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, wav.data, wav.length);
        music.Looping = true;
        _music[name] = (music, wav);
    }

    public bool TryGetMusic(AudioClip clip, out Music music)
    {
        if (_music.TryGetValue(clip.name, out var entry))
        {
            music = entry.music;
            return true;
        }
        music = default;
        return false;
    }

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
        foreach ((Music music, NativeBuffer data) in _music.Values)
        {
            Raylib.UnloadMusicStream(music);
            data.Dispose();
        }
        _effects.Clear();
        _fromSamples.Clear();
        _music.Clear();
    }
}
