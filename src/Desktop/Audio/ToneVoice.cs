namespace Match3.Desktop.Audio;

/// <summary>
/// One tone, sample by sample from its first. Its phase adds up from sample to sample (so that a
/// glide is smooth), which makes a sample depend on all those before it: a tone rendered from its
/// middle is first stepped through the samples before, never computed from a formula of its own.
/// </summary>
internal struct ToneVoice(float fromHz, float toHz, float length, float volume, Synth.Wave wave, float decay, float attack)
{
    private readonly float _fromHz = fromHz;
    private readonly float _toHz = toHz;
    private readonly float _length = length;
    private readonly float _volume = volume;
    private readonly Synth.Wave _wave = wave;
    private readonly float _decay = decay;
    private readonly float _attack = attack;
    private double _phase;

    /// <summary>The index, from the tone's start, of the sample rendered next.</summary>
    public int next { get; private set; }

    /// <summary>The sample at <see cref="next"/>, which moves on by one.</summary>
    public float Render()
    {
        float t = Advance();
        float envelope = MathF.Min(1f, t / _attack) * MathF.Exp(-_decay * t) * Synth.Release(t, _length);
        return Shape(_wave, _phase) * envelope * _volume;
    }

    /// <summary>Makes <paramref name="index"/> the sample rendered next.</summary>
    public void MoveTo(int index)
    {
        if (index < next)
        {
            _phase = 0;
            next = 0;
        }
        while (next < index)
            Advance();
    }

    // The phase after the sample at `next`, and that sample's time.
    private float Advance()
    {
        float t = (float)next / Synth.SampleRate;
        float hz = _fromHz + (_toHz - _fromHz) * (t / _length);
        _phase += hz / Synth.SampleRate;
        next++;
        return t;
    }

    private static float Shape(Synth.Wave wave, double phase)
    {
        double cycle = phase - Math.Floor(phase);
        return wave switch
        {
            Synth.Wave.Triangle => (float)(4.0 * Math.Abs(cycle - 0.5) - 1.0),
            Synth.Wave.Square => cycle < 0.25 ? 0.7f : -0.3f,
            _ => MathF.Sin((float)(cycle * 2.0 * Math.PI)),
        };
    }
}
