using System.Buffers.Binary;

namespace Match3.Desktop.Audio;

/// <summary>Writes mono samples (-1 to 1) as a 16-bit PCM WAV file in memory, the form raylib loads sounds and music from.</summary>
internal static class WavEncoder
{
    private const int HeaderSize = 44;

    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        var bytes = new byte[Size(samples.Length)];
        Write(samples, sampleRate, bytes);
        return bytes;
    }

    /// <summary>The bytes of the file for <paramref name="sampleCount"/> samples.</summary>
    public static int Size(int sampleCount) => HeaderSize + sampleCount * 2;

    /// <summary>Writes the file into <paramref name="span"/>, which holds <see cref="Size"/> bytes.</summary>
    public static void Write(ReadOnlySpan<float> samples, int sampleRate, Span<byte> span)
    {
        int dataSize = samples.Length * 2;
        if (span.Length != HeaderSize + dataSize)
            throw new ArgumentException($"A WAV file of {samples.Length} samples takes {HeaderSize + dataSize} bytes.", nameof(span));
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * 2)..], Pcm16(samples[i]));
    }

    /// <summary>A sample (-1 to 1) as the file holds it.</summary>
    public static short Pcm16(float sample) => (short)Math.Clamp((int)MathF.Round(sample * short.MaxValue), short.MinValue, short.MaxValue);
}
