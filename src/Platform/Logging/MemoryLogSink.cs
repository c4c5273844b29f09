/*
 * Sorts log lines into two lists, errors in one and the rest in the other, under one lock because
 * any thread may write.
 */
namespace Platform.Logging;

/// <summary>Keeps every line in memory, for tests and for on-screen diagnostics.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object _gate = new();
    private readonly List<string> _debug = [];
    private readonly List<string> _error = [];

    public IReadOnlyList<string> DebugLines
    {
        // A copy taken under the lock, so a caller can walk it while other threads add lines.
        get { lock (_gate) return [.. _debug]; }
    }

    public IReadOnlyList<string> ErrorLines
    {
        get { lock (_gate) return [.. _error]; }
    }

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
            (level == LogLevel.Error ? _error : _debug).Add(line);
    }

    public void Clear()
    {
        lock (_gate)
        {
            _debug.Clear();
            _error.Clear();
        }
    }
}
