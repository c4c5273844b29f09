namespace Platform.Logging;

/// <summary>Debug lines to standard output, error lines to standard error.</summary>
public sealed class ConsoleLogSink : ICharsLogSink
{
    public void Write(LogLevel level, string line) => Write(level, line.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> line)
    {
        if (level == LogLevel.Error)
            Console.Error.WriteLine(line);
        else
            Console.Out.WriteLine(line);
    }
}
