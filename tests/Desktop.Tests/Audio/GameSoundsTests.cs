/*
 * Checks the samples that GameSounds makes for each named sound, and the WAV bytes that WavEncoder
 * turns samples into. The theory runs once per name and holds the samples against the clip that
 * the game data gives for it. The raylib test sends six samples through the encoder and raylib's
 * decoder and compares what comes back.
 */
using Match3.Board;
using Match3.Content;
using Match3.Desktop.Audio;
using Match3.Tests.Support;
using Platform.Audio;
using Raylib_cs;

namespace Match3.Desktop.Tests.Audio;

public sealed class GameSoundsTests : GameTest
{
    public static TheoryData<string> SoundNames => [.. GameDataContentNames.allSounds];

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void Each_sound_of_the_settings_is_made_as_long_as_its_clip_and_starts_and_ends_quietly(string name)
    {
        GameContent.Register();
        AudioClip clip = GameData.GetAudioClip(name)!;
        float[] samples = GameSounds.Make(name)!;

        // The engine ends a clip by its length: a longer sound would be cut, a shorter one would leave a gap.
        Assert.Equal(clip.length, (float)samples.Length / Synth.SampleRate, 3);
        // The loudest sample in either direction: well above silence, yet short of full scale at
        // 1.
        float peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.95f);
        // Silent edges: no click when a sound starts, ends or the music loops round.
        Assert.InRange(samples[0], -0.02f, 0.02f);
        Assert.InRange(samples[^1], -0.02f, 0.02f);
    }

    [Fact]
    public void An_unknown_name_makes_no_sound() => Assert.Null(GameSounds.Make("fanfare"));

    [Fact]
    public unsafe void The_encoded_sounds_decode_in_raylib_to_the_same_samples()
    {
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 0.25f];
        byte[] wav = WavEncoder.Encode(samples, Synth.SampleRate);

        Wave wave;
        // Pinned just for the load; the type ends in a zero because raylib reads it as a C string.
        fixed (byte* type = ".wav\0"u8)
        fixed (byte* data = wav)
            wave = Raylib.LoadWaveFromMemory((sbyte*)type, data, wav.Length);
        try
        {
            Assert.Equal(((uint)samples.Length, (uint)Synth.SampleRate, 1u), (wave.SampleCount, wave.SampleRate, wave.Channels));
            float* decoded = Raylib.LoadWaveSamples(wave);
            // Three decimals leave room for 16-bit rounding, whose step is about 0.00003.
            for (int i = 0; i < samples.Length; i++)
                Assert.Equal(samples[i], decoded[i], 3);
            Raylib.UnloadWaveSamples(decoded);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}
