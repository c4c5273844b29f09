namespace Match3.Desktop.Audio;

/// <summary>
/// One burst of noise, sample by sample: each sample takes a uniform random number (0 to 1) and the
/// one of the sample before, as the brightening takes the difference of the two.
/// </summary>
internal struct NoiseVoice(float length, float volume, float decay, float attack)
{
    private readonly float _length = length;
    private readonly float _volume = volume;
    private readonly float _decay = decay;
    private readonly float _attack = attack;
    private float _previous;

    /// <summary>The index, from the burst's start, of the sample rendered next.</summary>
    public int next { get; private set; }

    /// <summary>The sample at <see cref="next"/> from its random number; <see cref="next"/> moves on by one.</summary>
    public float Render(double uniform)
    {
        float t = (float)next / Synth.SampleRate;
        float white = White(uniform);
        float bright = white - _previous;
        _previous = white;
        next++;
        return bright * 0.5f * MathF.Min(1f, t / _attack) * MathF.Exp(-_decay * t) * Synth.Release(t, _length) * _volume;
    }

    /// <summary>Renders from the burst's start next.</summary>
    public void Restart()
    {
        _previous = 0f;
        next = 0;
    }

    /// <summary>Renders from <paramref name="index"/> next, the sample before having drawn <paramref name="previousUniform"/>.</summary>
    public void ResumeAt(int index, double previousUniform)
    {
        _previous = White(previousUniform);
        next = index;
    }

    private static float White(double uniform) => (float)(uniform * 2.0 - 1.0);
}
