using System.Buffers.Binary;
using Match3.Desktop.Audio;

namespace Match3.Desktop.Tests.Audio;

/// <summary>
/// The music as the game streams it, rendered a block at a time, against the WAV file of the music
/// mixed whole: the same 16-bit samples through the loop, round its end and from any time.
/// </summary>
public sealed class StreamedMusicTests
{
    private static readonly short[] _wav = WavSamples(GameSounds.Music());

    [Fact]
    public void The_stream_holds_the_samples_of_the_whole_music_and_loops_round_without_a_gap()
    {
        LoopedMusic music = GameSounds.StreamedMusic();
        Assert.Equal(_wav.Length, music.length);

        // Reads of an odd size, so that one falls across the loop's end.
        var streamed = new short[_wav.Length + _wav.Length / 2];
        for (int at = 0; at < streamed.Length; at += 997)
            music.Read(streamed.AsSpan(at, Math.Min(997, streamed.Length - at)));

        AssertSameSamples(0, streamed);
    }

    [Fact]
    public void After_a_seek_the_stream_goes_on_from_there_whatever_it_played_before()
    {
        LoopedMusic music = GameSounds.StreamedMusic();
        // Into a kick's glide, into a hi-hat's noise, back to the start, the middle, and just before the end.
        float[] times = [0.05f, 0.26f, 8.76f, 0f, 7.3f, 15.9f, 0.27f];
        var streamed = new short[Synth.SampleRate / 2];
        foreach (float time in times)
        {
            int first = Synth.SampleIndex(time);
            music.Seek(first);
            music.Read(streamed);
            AssertSameSamples(first, streamed);
        }
    }

    [Fact]
    public void Music_that_does_not_loop_is_silent_after_its_end()
    {
        LoopedMusic music = GameSounds.StreamedMusic();
        music.looping = false;
        int first = _wav.Length - 1000;
        music.Seek(first);
        var streamed = new short[3000];
        music.Read(streamed);

        AssertSameSamples(first, streamed.AsSpan(0, 1000));
        Assert.All(streamed[1000..], sample => Assert.Equal(0, sample));
        Assert.Equal(music.length, music.position);
    }

    [Fact]
    public void Reading_and_seeking_allocate_nothing()
    {
        LoopedMusic music = GameSounds.StreamedMusic();
        var block = new short[1470];
        music.Read(block);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
            music.Read(block);
        music.Seek(Synth.SampleIndex(15.99f));
        music.Read(block);
        music.Seek(Synth.SampleIndex(0.27f));
        music.Read(block);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_noise_generator_draws_what_a_seeded_Random_draws_also_after_going_back()
    {
        foreach (int seed in (int[])[Synth.NoiseSeed, 0, -7, int.MinValue])
        {
            var noise = new SeededNoise(seed);
            var random = new Random(seed);
            double[] expected = [.. Enumerable.Range(0, 5000).Select(_ => random.NextDouble())];
            for (int i = 0; i < 3000; i++)
                Assert.Equal(expected[i], noise.NextDouble());
            noise.MoveTo(1234);
            Assert.Equal(1234, noise.drawn);
            for (int i = 1234; i < expected.Length; i++)
                Assert.Equal(expected[i], noise.NextDouble());
        }
    }

    // The loop's samples from `first` on, round its end.
    private static void AssertSameSamples(int first, ReadOnlySpan<short> streamed)
    {
        for (int i = 0; i < streamed.Length; i++)
        {
            int at = (first + i) % _wav.Length;
            if (streamed[i] != _wav[at])
                Assert.Fail($"Sample {at} of the loop is {streamed[i]} streamed, {_wav[at]} in the WAV file.");
        }
    }

    private static short[] WavSamples(float[] mix)
    {
        byte[] file = WavEncoder.Encode(mix, Synth.SampleRate);
        const int header = 44;
        Assert.Equal("data"u8.ToArray(), file[36..40]);
        var samples = new short[(file.Length - header) / 2];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(header + i * 2));
        return samples;
    }
}
