namespace Platform;

/// <summary>Appends each log to its own text file ("debug.log" and "error.log" in one folder).</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter _debug;
    private readonly StreamWriter _error;

    public FileLogSink(string folder)
    {
        Directory.CreateDirectory(folder);
        DebugPath = Path.Combine(folder, "debug.log");
        ErrorPath = Path.Combine(folder, "error.log");
        _debug = Open(DebugPath);
        _error = Open(ErrorPath);
    }

    public string DebugPath { get; }
    public string ErrorPath { get; }

    private static StreamWriter Open(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
            (level == LogLevel.Error ? _error : _debug).WriteLine(line);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _debug.Dispose();
            _error.Dispose();
        }
    }
}
