namespace Platform;

/// <summary>
/// Appends each log to its own text file ("debug.log" and "error.log" in one folder). A file that
/// cannot be written (a full or read-only disk) never throws into the code that logs: the sink
/// says so once on the console and writes nothing more, the console keeping every line.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter _debug;
    private readonly StreamWriter _error;
    private bool _failed;

    /// <summary>Opens both files; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public FileLogSink(string folder)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        DebugPath = Path.Combine(folder, "debug.log");
        ErrorPath = Path.Combine(folder, "error.log");
        _debug = Open(DebugPath);
        try
        {
            _error = Open(ErrorPath);
        }
        catch
        {
            _debug.Dispose();
            throw;
        }
    }

    public string Folder { get; }
    public string DebugPath { get; }
    public string ErrorPath { get; }

    /// <summary>True once a write failed; nothing more reaches the files.</summary>
    public bool failed
    {
        get { lock (_gate) return _failed; }
    }

    /// <summary>The sink on <paramref name="folder"/>, or null and why it cannot be opened.</summary>
    public static FileLogSink? TryOpen(string folder, out string? problem)
    {
        if (File.Exists(folder))
        {
            problem = $"{folder} is a file, not a folder";
            return null;
        }
        try
        {
            problem = null;
            return new FileLogSink(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    private static StreamWriter Open(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    public void Write(LogLevel level, string line)
    {
        lock (_gate)
        {
            if (_failed)
                return;
            try
            {
                (level == LogLevel.Error ? _error : _debug).WriteLine(line);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                _failed = true;
                ConsoleWarning.Write($"The log files in {Folder} cannot be written ({ex.Message}); logs go to the console only.");
                CloseQuietly();
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _failed = true;
            CloseQuietly();
        }
    }

    // A writer whose last flush failed fails again on close; the failure has been told already.
    private void CloseQuietly()
    {
        foreach (StreamWriter writer in (StreamWriter[])[_debug, _error])
        {
            try
            {
                writer.Dispose();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                try
                {
                    writer.BaseStream.Dispose();
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }
}
