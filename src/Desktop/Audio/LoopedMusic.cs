namespace Match3.Desktop.Audio;

/// <summary>
/// A piece's 16-bit samples, read from where it is a block at a time: after its end it starts again
/// without a gap, or when it does not loop, stays silent. They are those of its WAV file, scaled as
/// <see cref="Synth.Normalize"/> scales a mix: the loudest sample is found once, by rendering the
/// piece through a block at a time, keeping nothing of it. Reading allocates nothing.
/// </summary>
internal sealed class LoopedMusic
{
    // Small enough to stay out of the large-object heap; the notes' own steps cost more than the loop over blocks.
    private const int BlockSamples = 1024;

    private readonly ScoreRenderer _renderer;
    private readonly float[] _block = new float[BlockSamples];
    private readonly float _gain;

    public LoopedMusic(Score score, float peak)
    {
        _renderer = new ScoreRenderer(score);
        float loudest = 0f;
        for (int first = 0; first < length; first += BlockSamples)
        {
            Span<float> block = _block.AsSpan(0, Math.Min(BlockSamples, length - first));
            _renderer.Render(first, block);
            foreach (float sample in block)
                loudest = MathF.Max(loudest, MathF.Abs(sample));
        }
        _gain = loudest > 0f ? peak / loudest : 1f;
    }

    /// <summary>The piece's samples.</summary>
    public int length => _renderer.length;

    /// <summary>The sample read next, from 0 to <see cref="length"/> (the end, when it does not loop).</summary>
    public int position { get; private set; }

    public bool looping { get; set; } = true;

    /// <summary>Reads on from <paramref name="sample"/> (within the piece).</summary>
    public void Seek(int sample) => position = Math.Clamp(sample, 0, length);

    /// <summary>Fills <paramref name="into"/> with the samples from <see cref="position"/> on, which moves past them.</summary>
    public void Read(Span<short> into)
    {
        int done = 0;
        while (done < into.Length)
        {
            if (position >= length)
            {
                if (!looping)
                {
                    into[done..].Clear();
                    return;
                }
                position = 0;
            }
            int count = Math.Min(Math.Min(into.Length - done, length - position), BlockSamples);
            Span<float> block = _block.AsSpan(0, count);
            _renderer.Render(position, block);
            for (int i = 0; i < count; i++)
                into[done + i] = WavEncoder.Pcm16(block[i] * _gain);
            done += count;
            position += count;
        }
    }
}
