namespace Match3.ReportServer.Storage;

/// <summary>
/// Holds the running figures of each dimension to a bound of distinct values per hour: the first
/// values to reach an hour's figures keep rows of their own, and the reports of later new values
/// count under <see cref="BatchFigures.OtherValue"/>, so the totals stay exact and a client that
/// sends a new placement with every report adds no rows. The network comes first: a network past
/// its bound counts as "(other)" in every dimension's rows, and a dimension's bound covers its
/// (value, network) pairs. One writer adds the rows, so the keys it holds per hour are exact: read
/// from the file when an hour is first touched, then kept with each committed batch.
/// </summary>
internal sealed class SqliteFigureBound(int valuesPerHour)
{
    /// <summary>The keys (value, network) the file's figures hold for a dimension and hour.</summary>
    public interface IStoredKeys
    {
        List<(string value, string network)> KeysOf(int dimension, long hour);
    }

    // Keys kept between writes of the figures (a live server touches an hour or two; a bulk load
    // of past hours, thousands); past them, they are all let go and read again as needed.
    private const int KeysKept = 1_000_000;
    private int _keysHeld;

    private readonly Dictionary<(int dimension, long hour), HashSet<(string value, string network)>> _keys = [];
    private readonly List<(HashSet<(string, string)> keys, (string, string) key)> _uncommitted = [];

    public int valuesPerHour { get; } = valuesPerHour;

    /// <summary>
    /// Where a batch's figures for the key go: its own row, or its hour's "(other)" row once the
    /// hour holds the bound. Called for the network's key of a report before its other keys, with
    /// the network as placed. What it admits holds once <see cref="Commit"/> says the batch is
    /// committed; the next batch starts by forgetting what an uncommitted one admitted.
    /// </summary>
    public (int dimension, string value, string network, long hour) Place((int dimension, string value, string network, long hour) key, IStoredKeys stored)
    {
        if (IsOther(key))
            return key;
        var hour = (key.dimension, key.hour);
        if (!_keys.TryGetValue(hour, out HashSet<(string, string)>? keys))
        {
            keys = [];
            foreach ((string value, string network) held in stored.KeysOf(key.dimension, key.hour))
            {
                if (!IsOther((key.dimension, held.value, held.network, key.hour)))
                    keys.Add(held);
            }
            _keys[hour] = keys;
            _keysHeld += keys.Count;
        }
        if (keys.Contains((key.value, key.network)))
            return key;
        if (keys.Count >= valuesPerHour)
        {
            return key.dimension == ConsoleDimension.NetworkCode
                ? (key.dimension, key.value, BatchFigures.OtherValue, key.hour)
                : (key.dimension, BatchFigures.OtherValue, key.network, key.hour);
        }
        keys.Add((key.value, key.network));
        _uncommitted.Add((keys, (key.value, key.network)));
        _keysHeld++;
        return key;
    }

    /// <summary>Forgets the keys of a batch that was placed but not committed (its commit failed).</summary>
    public void Begin()
    {
        foreach ((HashSet<(string, string)> keys, (string, string) key) in _uncommitted)
        {
            keys.Remove(key);
            _keysHeld--;
        }
        _uncommitted.Clear();
    }

    /// <summary>The batch placed since <see cref="Begin"/> is committed: the keys it admitted hold.</summary>
    public void Commit() => _uncommitted.Clear();

    /// <summary>The figures are written: with many keys kept, they are let go (the file holds them all now).</summary>
    public void Written()
    {
        if (_keysHeld > KeysKept)
        {
            _keys.Clear();
            _keysHeld = 0;
        }
    }

    /// <summary>The network's rows count networks; another dimension's count its (value, network) pairs.</summary>
    public static bool IsOther((int dimension, string value, string network, long hour) key) =>
        key.dimension == ConsoleDimension.NetworkCode ? key.network == BatchFigures.OtherValue : key.value == BatchFigures.OtherValue;
}
