namespace Platform.Logging;

/// <summary>
/// A sink that also takes a line as characters. A line written into a buffer of its own (one that
/// comes again and again, such as a running score) then reaches it without a string being made.
/// </summary>
public interface ICharsLogSink : ILogSink
{
    void Write(LogLevel level, ReadOnlySpan<char> line);
}
