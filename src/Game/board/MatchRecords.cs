namespace Match3.Board;

/// <summary>
/// The match records the board's own passes make, taken again once the pass is done with them: while a lease is
/// open (<see cref="Open"/>), the records the searches hand out (<see cref="BoardController.GetCrossMatch"/> and what
/// builds on it) come from here and belong to the lease, and <see cref="ReturnAll"/> takes them all back. Only for
/// records nobody keeps past the return; records asked for outside a lease are new, as always.
/// </summary>
internal sealed class MatchRecords
{
    // Records given back by every lease, ready to be refilled.
    private static readonly Stack<MatchInfo> _free = new();
    private static MatchRecords? _open;
    private static readonly bool _resetRegistered = ProcessState.Register(() =>
    {
        _free.Clear();
        _open = null;
    });

    private readonly List<MatchInfo> _lent;

    /// <param name="capacity">How many records a run of the lease is expected to take at most; more are taken all the same.</param>
    internal MatchRecords(int capacity = 0) => _lent = new List<MatchInfo>(capacity);

    /// <summary>Puts free records up to <paramref name="count"/>, each with room for <paramref name="gems"/> gems, so that a pass never makes one.</summary>
    internal static void Reserve(int count, int gems)
    {
        while (_free.Count < count)
        {
            MatchInfo record = MatchInfo.Scratch();
            record.Reserve(gems);
            _free.Push(record);
        }
    }

    /// <summary>The lease that gets the records handed out now, or null.</summary>
    internal static MatchRecords? open => _open;

    /// <summary>A record for the searches to fill, owned by this lease until it is given back.</summary>
    internal MatchInfo Take()
    {
        MatchInfo record = _free.Count > 0 ? _free.Pop() : MatchInfo.Scratch();
        _lent.Add(record);
        return record;
    }

    /// <summary>Makes this lease the one records go to until the returned scope is disposed.</summary>
    internal Scope Open()
    {
        MatchRecords? previous = _open;
        _open = this;
        return new Scope(previous);
    }

    /// <summary>Takes back every record this lease handed out; they must no longer be in use.</summary>
    internal void ReturnAll()
    {
        foreach (MatchInfo record in _lent)
        {
            record.Forget();
            _free.Push(record);
        }
        _lent.Clear();
    }

    internal readonly struct Scope(MatchRecords? previous) : IDisposable
    {
        public void Dispose() => _open = previous;
    }
}
