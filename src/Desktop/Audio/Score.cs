namespace Match3.Desktop.Audio;

/// <summary>
/// A piece kept as the calls that write it, in their order, rather than as its samples: what
/// <see cref="ScoreRenderer"/> renders a block at a time, to the same samples a <see cref="Synth"/>
/// of the same length mixes from the same calls.
/// </summary>
internal sealed class Score(float seconds) : ISynth
{
    /// <summary>A call: where its samples lie in the piece, and its voice.</summary>
    public struct Note
    {
        public int first;
        public int count;
        public bool isNoise;
        /// <summary>For noise, how many random numbers the bursts before it drew: one a sample, in the order of the calls.</summary>
        public long noiseStart;
        public ToneVoice tone;
        public NoiseVoice noise;
    }

    private readonly List<Note> _notes = [];
    private long _noiseDrawn;

    /// <summary>The piece's samples.</summary>
    public int length { get; } = Synth.PieceLength(seconds);

    /// <summary>The noise's seed, that of the <see cref="Synth"/>.</summary>
    public int noiseSeed => Synth.NoiseSeed;

    public IReadOnlyList<Note> notes => _notes;

    public void Tone(float start, float length, float fromHz, float toHz, float volume, Synth.Wave wave = Synth.Wave.Sine,
        float decay = Synth.ToneDecay, float attack = Synth.ToneAttack)
    {
        int first = Synth.SampleIndex(start);
        _notes.Add(new Note
        {
            first = first,
            count = Synth.SampleCount(first, length, this.length),
            tone = new ToneVoice(fromHz, toHz, length, volume, wave, decay, attack),
        });
    }

    public void Noise(float start, float length, float volume, float decay = Synth.NoiseDecay, float attack = Synth.NoiseAttack)
    {
        int first = Synth.SampleIndex(start);
        int count = Synth.SampleCount(first, length, this.length);
        _notes.Add(new Note
        {
            first = first,
            count = count,
            isNoise = true,
            noiseStart = _noiseDrawn,
            noise = new NoiseVoice(length, volume, decay, attack),
        });
        _noiseDrawn += count;
    }
}
