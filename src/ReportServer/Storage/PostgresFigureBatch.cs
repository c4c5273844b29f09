using System.Text;

namespace Match3.ReportServer.Storage;

/// <summary>
/// A batch's figures as one value the batch's transaction appends to the PostgreSQL store's
/// figure log: one row per batch, so parallel writers share no row, no index page but the last
/// and no lock; the fold adds them to the figure tables later. Numbers are written in as few
/// bytes as they need (most are small), as the log's size is written ahead on every commit.
/// </summary>
internal static class PostgresFigureBatch
{
    // A lone surrogate reaches the figures as the database would store it in the report.
    private static readonly UTF8Encoding Text = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>The first byte of a logged batch: a later layout of the log takes another, so no server misreads one.</summary>
    private const byte Format = 1;

    public static byte[] Write(BatchFigures figures)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Text, leaveOpen: true))
        {
            writer.Write(Format);
            writer.Write7BitEncodedInt(figures.hours.Count);
            foreach (var ((dimension, value, network, hour), sums) in figures.hours)
            {
                writer.Write7BitEncodedInt(dimension);
                writer.Write(value);
                writer.Write(network);
                writer.Write7BitEncodedInt64(hour);
                Write(writer, sums);
            }
            writer.Write7BitEncodedInt(figures.devices.Count);
            foreach (var (device, sums) in figures.devices)
            {
                writer.Write(device);
                writer.Write7BitEncodedInt64(sums.reports);
                writer.Write7BitEncodedInt64(sums.revenueMicros);
                writer.Write7BitEncodedInt64(sums.lastReceivedMs);
                writer.Write(sums.phoneBrand);
                writer.Write(sums.phoneType);
                writer.Write(sums.appName);
                writer.Write(sums.channel);
            }
            writer.Write7BitEncodedInt(figures.deviceDays.Count);
            foreach (var ((device, day), sums) in figures.deviceDays)
            {
                writer.Write(device);
                writer.Write(day);
                Write(writer, sums);
            }
        }
        return stream.ToArray();
    }

    /// <summary>Adds a logged batch's figures to <paramref name="into"/>, as <see cref="BatchFigures.Add"/> would.</summary>
    public static void ReadInto(byte[] logged, BatchFigures into)
    {
        var figures = new BatchFigures();
        using var reader = new BinaryReader(new MemoryStream(logged), Text);
        if (reader.ReadByte() != Format)
            throw new InvalidDataException("A logged batch of figures is of a format this server does not read.");
        for (int n = reader.Read7BitEncodedInt(); n > 0; n--)
            figures.hours[(reader.Read7BitEncodedInt(), reader.ReadString(), reader.ReadString(), reader.Read7BitEncodedInt64())] = ReadSums(reader);
        for (int n = reader.Read7BitEncodedInt(); n > 0; n--)
        {
            string device = reader.ReadString();
            figures.devices[device] = new DeviceSums(
                reader.Read7BitEncodedInt64(), reader.Read7BitEncodedInt64(), reader.Read7BitEncodedInt64(), reader.ReadString(), reader.ReadString(), reader.ReadString(), reader.ReadString());
        }
        for (int n = reader.Read7BitEncodedInt(); n > 0; n--)
            figures.deviceDays[(reader.ReadString(), reader.ReadString())] = ReadSums(reader);
        into.Add(figures);
    }

    private static void Write(BinaryWriter writer, FigureSums sums)
    {
        writer.Write7BitEncodedInt64(sums.reports);
        writer.Write7BitEncodedInt64(sums.revenueMicros);
        writer.Write7BitEncodedInt64(sums.skewed);
    }

    private static FigureSums ReadSums(BinaryReader reader) => new(reader.Read7BitEncodedInt64(), reader.Read7BitEncodedInt64(), reader.Read7BitEncodedInt64());
}
