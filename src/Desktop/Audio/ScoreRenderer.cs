namespace Match3.Desktop.Audio;

/// <summary>
/// Renders any run of a <see cref="Score"/>'s samples, unscaled, the same as a <see cref="Synth"/>
/// mixes them: each note adds its samples in the order of the calls (sums of floats depend on their
/// order). Each note keeps where its voice is, so runs rendered one after the other cost only their
/// own samples; a run elsewhere first steps the notes it falls in to its start.
/// </summary>
internal sealed class ScoreRenderer
{
    private readonly Score.Note[] _notes;
    private readonly SeededNoise _noise;

    public ScoreRenderer(Score score)
    {
        _notes = [.. score.notes];
        _noise = new SeededNoise(score.noiseSeed);
        length = score.length;
    }

    public int length { get; }

    /// <summary>Renders the samples from <paramref name="first"/> into <paramref name="block"/>, which ends within the piece.</summary>
    public void Render(int first, Span<float> block)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(first);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(first + block.Length, length, nameof(block));
        block.Clear();
        int end = first + block.Length;
        for (int n = 0; n < _notes.Length; n++)
        {
            ref Score.Note note = ref _notes[n];
            int from = Math.Max(first, note.first);
            int to = Math.Min(end, note.first + note.count);
            if (from >= to)
                continue;
            Span<float> into = block[(from - first)..(to - first)];
            if (note.isNoise)
                AddNoise(ref note, from - note.first, into);
            else
                AddTone(ref note.tone, from - note.first, into);
        }
    }

    private static void AddTone(ref ToneVoice tone, int index, Span<float> into)
    {
        if (tone.next != index)
            tone.MoveTo(index);
        for (int i = 0; i < into.Length; i++)
            into[i] += tone.Render();
    }

    // A burst draws its numbers from the one generator at its place in the sequence of all the bursts.
    private void AddNoise(ref Score.Note note, int index, Span<float> into)
    {
        long drawAt = note.noiseStart + index;
        if (note.noise.next != index || _noise.drawn != drawAt)
        {
            if (index == 0)
            {
                _noise.MoveTo(drawAt);
                note.noise.Restart();
            }
            else
            {
                _noise.MoveTo(drawAt - 1);
                note.noise.ResumeAt(index, _noise.NextDouble());
            }
        }
        for (int i = 0; i < into.Length; i++)
            into[i] += note.noise.Render(_noise.NextDouble());
    }
}
