namespace Match3.Desktop.Audio;

/// <summary>
/// A small additive synthesiser: it mixes tones and noise bursts into a buffer of mono samples
/// (-1 to 1). Every note has a short attack and an exponential decay, so nothing clicks.
/// </summary>
internal sealed class Synth
{
    public const int SampleRate = 44100;

    private readonly Random _noise = new(12345);

    public Synth(float seconds) => samples = new float[(int)MathF.Round(seconds * SampleRate)];

    public float[] samples { get; }

    public float seconds => (float)samples.Length / SampleRate;

    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    public enum Wave
    {
        Sine,
        Triangle,
        Square,
    }

    /// <summary>Adds a tone from <paramref name="start"/> for <paramref name="length"/> seconds, gliding from one frequency to another.</summary>
    public void Tone(float start, float length, float fromHz, float toHz, float volume, Wave wave = Wave.Sine, float decay = 6f, float attack = 0.005f)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(length * SampleRate);
        double phase = 0;
        for (int i = 0; i < count && first + i < samples.Length; i++)
        {
            float t = (float)i / SampleRate;
            float hz = fromHz + (toHz - fromHz) * (t / length);
            phase += hz / SampleRate;
            float envelope = MathF.Min(1f, t / attack) * MathF.Exp(-decay * t) * Release(t, length);
            samples[first + i] += Shape(wave, phase) * envelope * volume;
        }
    }

    /// <summary>Adds a burst of noise, brightened by differencing so it reads as a tick or a hiss.</summary>
    public void Noise(float start, float length, float volume, float decay = 40f, float attack = 0.001f)
    {
        int first = (int)(start * SampleRate);
        int count = (int)(length * SampleRate);
        float previous = 0f;
        for (int i = 0; i < count && first + i < samples.Length; i++)
        {
            float t = (float)i / SampleRate;
            float white = (float)(_noise.NextDouble() * 2.0 - 1.0);
            float bright = white - previous;
            previous = white;
            samples[first + i] += bright * 0.5f * MathF.Min(1f, t / attack) * MathF.Exp(-decay * t) * Release(t, length) * volume;
        }
    }

    /// <summary>Scales the mix so that its loudest sample reaches <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        float loudest = 0f;
        foreach (float sample in samples)
            loudest = MathF.Max(loudest, MathF.Abs(sample));
        if (loudest <= 0f)
            return;
        float gain = peak / loudest;
        for (int i = 0; i < samples.Length; i++)
            samples[i] *= gain;
    }

    // The last few milliseconds of a note fade to silence.
    private static float Release(float t, float length)
    {
        const float release = 0.01f;
        float left = length - t;
        return left >= release ? 1f : MathF.Max(0f, left / release);
    }

    private static float Shape(Wave wave, double phase)
    {
        double cycle = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Triangle => (float)(4.0 * Math.Abs(cycle - 0.5) - 1.0),
            Wave.Square => cycle < 0.25 ? 0.7f : -0.3f,
            _ => MathF.Sin((float)(cycle * 2.0 * Math.PI)),
        };
    }
}
