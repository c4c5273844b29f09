namespace Match3.Desktop.Audio;

/// <summary>
/// A small additive synthesiser: it mixes tones and noise bursts into a buffer of mono samples
/// (-1 to 1). Every note has a short attack and an exponential decay, so nothing clicks.
/// </summary>
internal sealed class Synth : ISynth
{
    public const int SampleRate = 44100;
    public const float ToneDecay = 6f;
    public const float ToneAttack = 0.005f;
    public const float NoiseDecay = 40f;
    public const float NoiseAttack = 0.001f;

    /// <summary>The seed of the noise: every mix draws the same.</summary>
    public const int NoiseSeed = 12345;

    private readonly Random _noise = new(NoiseSeed);

    public Synth(float seconds) => samples = new float[PieceLength(seconds)];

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
    public void Tone(float start, float length, float fromHz, float toHz, float volume, Wave wave = Wave.Sine, float decay = ToneDecay, float attack = ToneAttack)
    {
        int first = SampleIndex(start);
        int count = SampleCount(first, length, samples.Length);
        var voice = new ToneVoice(fromHz, toHz, length, volume, wave, decay, attack);
        for (int i = 0; i < count; i++)
            samples[first + i] += voice.Render();
    }

    /// <summary>Adds a burst of noise, brightened by differencing so it reads as a tick or a hiss.</summary>
    public void Noise(float start, float length, float volume, float decay = NoiseDecay, float attack = NoiseAttack)
    {
        int first = SampleIndex(start);
        int count = SampleCount(first, length, samples.Length);
        var voice = new NoiseVoice(length, volume, decay, attack);
        for (int i = 0; i < count; i++)
            samples[first + i] += voice.Render(_noise.NextDouble());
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

    /// <summary>The samples of a piece of <paramref name="seconds"/>.</summary>
    public static int PieceLength(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>The sample a time in seconds falls on.</summary>
    public static int SampleIndex(float seconds) => (int)(seconds * SampleRate);

    /// <summary>How many samples a note from <paramref name="first"/> for <paramref name="length"/> seconds has within a piece of <paramref name="total"/> samples.</summary>
    public static int SampleCount(int first, float length, int total) => Math.Max(0, Math.Min((int)(length * SampleRate), total - first));

    // The last few milliseconds of a note fade to silence.
    public static float Release(float t, float length)
    {
        const float release = 0.01f;
        float left = length - t;
        return left >= release ? 1f : MathF.Max(0f, left / release);
    }
}
