namespace Platform.Logging;

/// <summary>
/// The debug log and the error log. Lines go to every registered sink; any thread may write.
/// Writing a line never throws: a sink that fails is removed, with one warning on the console.
/// </summary>
public static class Log
{
    private static readonly object _gate = new();
    private static ILogSink[] _sinks = [];

    public static void Debug(string line) => Write(LogLevel.Debug, line);

    public static void Error(string line) => Write(LogLevel.Error, line);

    /// <summary>A debug line from characters: sinks that take characters get them as they are, the others one string made for them all.</summary>
    public static void Debug(ReadOnlySpan<char> line) => Write(LogLevel.Debug, line);

    public static void Write(LogLevel level, string line)
    {
        line ??= string.Empty;
        ILogSink[] sinks = Volatile.Read(ref _sinks);
        foreach (ILogSink sink in sinks)
        {
            try
            {
                sink.Write(level, line);
            }
#pragma warning disable CA1031 // a log line must not throw into its caller, whatever a sink does
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Drop(sink, ex);
            }
        }
    }

    public static void Write(LogLevel level, ReadOnlySpan<char> line)
    {
        string? made = null;
        ILogSink[] sinks = Volatile.Read(ref _sinks);
        foreach (ILogSink sink in sinks)
        {
            try
            {
                if (sink is ICharsLogSink chars)
                    chars.Write(level, line);
                else
                    sink.Write(level, made ??= line.ToString());
            }
#pragma warning disable CA1031 // a log line must not throw into its caller, whatever a sink does
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Drop(sink, ex);
            }
        }
    }

    private static void Drop(ILogSink sink, Exception ex)
    {
        RemoveSink(sink);
        ConsoleWarning.Write($"A log sink ({sink.GetType().Name}) failed and was removed ({ex.Message}); its lines are no longer kept.");
    }

    public static void AddSink(ILogSink sink)
    {
        lock (_gate)
            _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (_gate)
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    public static void ClearSinks()
    {
        lock (_gate)
            _sinks = [];
    }
}
