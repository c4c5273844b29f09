namespace Platform.Logging;

/// <summary>
/// Appends each log to its own text file ("debug.log" and "error.log" in one folder). A file that
/// cannot be written (a full or read-only disk) never throws into the code that logs: the sink
/// says so once on the console and writes nothing more, the console keeping every line.
/// The lines stay as logged (no time stamp or level added); what the files add is a line that
/// opens each run (<see cref="BeginRun"/>), since runs are appended one after the other, and the
/// folding of a line logged again and again into one line saying how often it came.
/// </summary>
public sealed class FileLogSink : ICharsLogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly StreamWriter _debug;
    private readonly StreamWriter _error;
    private bool _failed;
    private readonly Fold _debugFold = new();
    private readonly Fold _errorFold = new();

    /// <summary>A run of identical lines is written once, then as "... repeated N times" when another line comes (or every <see cref="FoldFlushCount"/>).</summary>
    public const int FoldFlushCount = 1000;

    // The last line of one file (its characters, in a buffer kept from line to line) and how many
    // times it came again since it was written.
    private sealed class Fold
    {
        private char[] _last = new char[256];
        private int _length = -1;
        public int repeats;

        public bool IsLast(ReadOnlySpan<char> line) => _length >= 0 && line.SequenceEqual(_last.AsSpan(0, _length));

        public void Remember(ReadOnlySpan<char> line)
        {
            if (line.Length > _last.Length)
                _last = new char[Math.Max(line.Length, _last.Length * 2)];
            line.CopyTo(_last);
            _length = line.Length;
        }

        public void Forget() => _length = -1;
    }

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

    /// <summary>The line that opens a run in both files, such as the program's version, the time and the options.</summary>
    public void BeginRun(string header)
    {
        lock (_gate)
        {
            if (_failed)
                return;
            Guarded(() =>
            {
                foreach ((StreamWriter writer, Fold fold) in (ReadOnlySpan<(StreamWriter, Fold)>)[(_debug, _debugFold), (_error, _errorFold)])
                {
                    EndFold(writer, fold);
                    fold.Forget();
                    writer.WriteLine(header);
                }
            });
        }
    }

    public void Write(LogLevel level, string line) => Write(level, line.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> line)
    {
        lock (_gate)
        {
            if (_failed)
                return;
            StreamWriter writer = level == LogLevel.Error ? _error : _debug;
            Fold fold = level == LogLevel.Error ? _errorFold : _debugFold;
            try
            {
                if (fold.IsLast(line))
                {
                    if (++fold.repeats >= FoldFlushCount)
                        EndFold(writer, fold);
                    return;
                }
                EndFold(writer, fold);
                fold.Remember(line);
                writer.WriteLine(line);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Fail(ex);
            }
        }
    }

    private static void EndFold(StreamWriter writer, Fold fold)
    {
        if (fold.repeats == 0)
            return;
        writer.WriteLine(fold.repeats == 1 ? "... repeated once" : $"... repeated {fold.repeats} times");
        fold.repeats = 0;
    }

    private void Guarded(Action write)
    {
        try
        {
            write();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(ex);
        }
    }

    private void Fail(Exception ex)
    {
        _failed = true;
        ConsoleWarning.Write($"The log files in {Folder} cannot be written ({ex.Message}); logs go to the console only.");
        CloseQuietly();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (!_failed)
                Guarded(() =>
                {
                    EndFold(_debug, _debugFold);
                    EndFold(_error, _errorFold);
                });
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
