namespace Match3.ReportServer.Logging;

/// <summary>
/// Keeps a flood from filling the log: per window, the first few lines of each kind (a kind is
/// usually one message from one client) and a cap on all lines together; what is left out is
/// counted and said in one summary line per kind when the window ends.
/// </summary>
public sealed class LogThrottle : IDisposable
{
    private readonly int _perKind;
    private readonly int _perWindow;
    private readonly TimeSpan _window;
    private readonly Action<string> _write;
    private readonly Lock _lock = new();
    private readonly ITimer _timer;
    private Dictionary<string, Kind> _kinds = [];
    private int _written;

    public LogThrottle(int perKind, int perWindow, TimeSpan window, Action<string> write)
    {
        _perKind = perKind;
        _perWindow = perWindow;
        _window = window;
        _write = write;
        _timer = TimeProvider.System.CreateTimer(_ => EndWindow(), null, window, window);
    }

    /// <summary>Whether a line of this kind may be written now; when not, it is counted for the summary.</summary>
    public bool Admit(string kind, string describe)
    {
        lock (_lock)
        {
            if (!_kinds.TryGetValue(kind, out Kind? counts))
            {
                // Past the overall cap a new kind is not even remembered one by one: one shared count says it all.
                if (_kinds.Count >= _perWindow * 4)
                    kind = "(other kinds)";
                if (!_kinds.TryGetValue(kind, out counts))
                    _kinds[kind] = counts = new Kind(kind == "(other kinds)" ? "lines of other kinds" : describe);
            }
            if (counts.written < _perKind && _written < _perWindow)
            {
                counts.written++;
                _written++;
                return true;
            }
            counts.leftOut++;
            return false;
        }
    }

    /// <summary>Writes the summaries of the window that ends and starts a new one.</summary>
    public void EndWindow()
    {
        Dictionary<string, Kind> ended;
        lock (_lock)
        {
            ended = _kinds;
            _kinds = [];
            _written = 0;
        }
        foreach (Kind kind in ended.Values.Where(k => k.leftOut > 0).OrderByDescending(k => k.leftOut).Take(_perWindow))
            _write($"{kind.leftOut} more log lines like \"{kind.describe}\" were left out in the last {_window.TotalSeconds:0.#} s.");
        int kindsLeft = ended.Values.Count(k => k.leftOut > 0) - _perWindow;
        if (kindsLeft > 0)
            _write($"Lines of {kindsLeft} further kinds were left out in the last {_window.TotalSeconds:0.#} s.");
    }

    public void Dispose() => _timer.Dispose();

    private sealed class Kind(string describe)
    {
        public string describe { get; } = describe;

        public int written;

        public int leftOut;
    }
}
