using System.Runtime.InteropServices;
using Match3.Content;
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
    private readonly Dictionary<string, (Music music, IntPtr data)> _music = new(StringComparer.Ordinal);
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
        return bank;
    }

    public void AddEffect(string name, float[] samples) => _effects[name] = LoadSound(samples, Synth.SampleRate);

    public void AddMusic(string name, float[] samples)
    {
        // raylib streams the music from this memory for as long as it plays: keep it until unloaded.
        byte[] wav = WavEncoder.Encode(samples, Synth.SampleRate);
        IntPtr data = (IntPtr)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>((void*)data, wav.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data, wav.Length);
        music.Looping = true;
        _music[name] = (music, data);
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
        byte[] wav = WavEncoder.Encode(samples, sampleRate);
        Wave wave;
        fixed (byte* type = ".wav\0"u8)
        fixed (byte* data = wav)
            wave = Raylib.LoadWaveFromMemory((sbyte*)type, data, wav.Length);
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
        foreach ((Music music, IntPtr data) in _music.Values)
        {
            Raylib.UnloadMusicStream(music);
            NativeMemory.Free((void*)data);
        }
        _effects.Clear();
        _fromSamples.Clear();
        _music.Clear();
    }
}
