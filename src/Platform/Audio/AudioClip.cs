namespace Platform.Audio;

/// <summary>
/// A sound: a name the backend resolves to a sound file, or samples made in code, and its length
/// in seconds.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length)
    {
        if (length < 0f || float.IsNaN(length))
            throw new ArgumentOutOfRangeException(nameof(length), "A clip cannot last a negative time.");
        this.name = name;
        this.length = length;
    }

    /// <summary>A clip of samples from -1 to 1, interleaved by channel; its length follows from their number.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels <= 0 || frequency <= 0)
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel and a positive sample rate.");
        return new AudioClip(name, (float)samples.Length / channels / frequency)
        {
            samples = samples,
            channels = channels,
            frequency = frequency,
        };
    }

    public string name { get; }

    /// <summary>Seconds.</summary>
    public float length { get; }

    /// <summary>The samples, when the clip was made in code; null for a clip the backend loads by name.</summary>
    public float[]? samples { get; private init; }

    public int channels { get; private init; }

    /// <summary>Samples per second and channel; 0 for a clip loaded by name.</summary>
    public int frequency { get; private init; }

    public override string ToString() => $"{name} ({length:0.###} s)";
}
