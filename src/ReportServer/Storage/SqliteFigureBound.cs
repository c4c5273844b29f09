namespace Match3.ReportServer.Storage;

/// <summary>
/// Holds the running figures of each dimension to a bound of distinct values per hour: the first
/// values to reach an hour's figures keep rows of their own, and the reports of later new values
/// count under <see cref="BatchFigures.OtherValue"/>, so the totals stay exact and a client that
/// sends a new placement with every report adds no rows. The network comes first: a network past
/// its bound counts as "(other)" in every dimension's rows, and a dimension's bound covers its
/// (value, network) pairs. The counts of an hour's keys are exact because one writer adds the rows:
/// read from the file once an hour is touched after a write of the figures, then counted on here.
/// </summary>
internal sealed class SqliteFigureBound(int valuesPerHour)
{
    /// <summary>Whether the file holds a row of figures for this key; how many keys (past "(other)") it holds for a dimension and hour.</summary>
    public interface IStoredKeys
    {
        bool Holds((int dimension, string value, string network, long hour) key);

        long Count(int dimension, long hour);
    }

    private readonly Dictionary<(int dimension, long hour), long> _stored = [];
    private readonly Dictionary<(int dimension, long hour), long> _pendingNew = [];
    private readonly Dictionary<(int dimension, long hour), long> _batchNew = [];

    public int valuesPerHour { get; } = valuesPerHour;

    /// <summary>
    /// The batch's figures with each hour key past its bound moved to the "(other)" row of its
    /// dimension and hour. <paramref name="pending"/>: the figures added up but not yet written,
    /// whose keys hold their places. What it admits counts once <see cref="Commit"/> says the batch
    /// is committed.
    /// </summary>
    public BatchFigures Apply(BatchFigures batch, BatchFigures pending, IStoredKeys stored)
    {
        _batchNew.Clear();
        var bounded = new BatchFigures();
        var admitted = new HashSet<(int, string, string, long)>();
        var networks = new Dictionary<(string network, long hour), string>();
        // The network's keys sort first, so a network's place is known before the other dimensions' keys.
        foreach (var (key, sums) in batch.hours)
        {
            (int dimension, string value, string network, long hour) = key;
            (int, string, string, long) target;
            if (dimension == ConsoleDimension.NetworkCode)
            {
                target = Admits(key, pending, stored, admitted) ? key : (dimension, value, BatchFigures.OtherValue, hour);
                networks[(network, hour)] = target.Item3;
            }
            else
            {
                var placed = (dimension, value, networks.GetValueOrDefault((network, hour), network), hour);
                target = Admits(placed, pending, stored, admitted) ? placed : (dimension, BatchFigures.OtherValue, placed.Item3, hour);
            }
            bounded.hours.TryGetValue(target, out FigureSums mine);
            bounded.hours[target] = new FigureSums(mine.reports + sums.reports, mine.revenueMicros + sums.revenueMicros, mine.skewed + sums.skewed);
        }
        foreach (var (device, sums) in batch.devices)
            bounded.devices[device] = sums;
        foreach (var (key, sums) in batch.deviceDays)
            bounded.deviceDays[key] = sums;
        return bounded;
    }

    /// <summary>The batch <see cref="Apply"/> bounded is committed: the keys it admitted count from now on.</summary>
    public void Commit()
    {
        foreach (var (hour, added) in _batchNew)
            _pendingNew[hour] = _pendingNew.GetValueOrDefault(hour) + added;
        _batchNew.Clear();
    }

    /// <summary>The pending figures are written: the file's counts hold them, and are read again when next needed.</summary>
    public void Written()
    {
        _stored.Clear();
        _pendingNew.Clear();
        _batchNew.Clear();
    }

    private bool Admits((int dimension, string value, string network, long hour) key, BatchFigures pending, IStoredKeys stored, HashSet<(int, string, string, long)> admitted)
    {
        // The "(other)" rows hold no value of their own: they take any number of reports.
        if (IsOther(key) || admitted.Contains(key) || pending.hours.ContainsKey(key))
            return true;
        var hour = (key.dimension, key.hour);
        if (!_stored.TryGetValue(hour, out long inFile))
            _stored[hour] = inFile = stored.Count(key.dimension, key.hour);
        if (inFile > 0 && stored.Holds(key))
            return true;
        long keys = inFile + _pendingNew.GetValueOrDefault(hour) + _batchNew.GetValueOrDefault(hour);
        if (keys >= valuesPerHour)
            return false;
        admitted.Add(key);
        _batchNew[hour] = _batchNew.GetValueOrDefault(hour) + 1;
        return true;
    }

    /// <summary>The network's rows count networks; another dimension's count its (value, network) pairs.</summary>
    public static bool IsOther((int dimension, string value, string network, long hour) key) =>
        key.dimension == ConsoleDimension.NetworkCode ? key.network == BatchFigures.OtherValue : key.value == BatchFigures.OtherValue;
}
