namespace Match3.Board;

/// <summary>
/// A match: the gems of a line or of two joined crossing lines, their bounding box and shape, the
/// pivot gem (where a cross meets) and the further matches a special gem set off. Shared by reference:
/// joining changes a record in place.
/// </summary>
public sealed class MatchInfo
{
    /// <summary>Lower-left corner of the box around the gems.</summary>
    public GridPosition minPosition;

    /// <summary>Upper-right corner of the box around the gems.</summary>
    public GridPosition maxPosition;

    public MatchType type;

    // The gems in the order they were added; after a join a gem may stand twice.
    private readonly List<BaseGem> _matches;

    /// <summary>Matches set off by a special gem, destroyed together with this one.</summary>
    public List<MatchInfo> specialMatches => _specialMatches ??= [];

    // Made when first asked for: only a special gem's record ever holds any.
    private List<MatchInfo>? _specialMatches;

    // The cell of the pivot gem.
    private GridPosition _pivot;

    /// <summary>A record of the given gems, pivoted on the first; without gems an empty record that is not valid.</summary>
    public MatchInfo(List<BaseGem>? matches = null)
    {
        _matches = new List<BaseGem>(matches?.Count ?? 0);
        if (matches is null)
            return;
        _pivot = matches[0].position;
        AddMatches(matches);
    }

    // The same record made around a list nobody else holds, without copying it (the scans make many).
    private MatchInfo(List<BaseGem> line, GridPosition pivot, bool validate = true)
    {
        _matches = line;
        _pivot = pivot;
        if (validate)
            ValidateMatch();
    }

    /// <summary>A record that takes over <paramref name="line"/>, which the caller must not use afterwards.</summary>
    internal static MatchInfo FromOwnedList(List<BaseGem> line) => new(line, line[0].position);

    /// <summary>A record holding what <paramref name="source"/> holds now, field for field, without validating again.</summary>
    internal static MatchInfo CopyOf(MatchInfo source)
    {
        // Within a lease of the board's passes, a record given back earlier is refilled (see MatchRecords).
        if (MatchRecords.open is MatchRecords lease)
        {
            MatchInfo reused = lease.Take();
            reused._matches.AddRange(source._matches);
            reused._pivot = source._pivot;
            reused.type = source.type;
            reused.minPosition = source.minPosition;
            reused.maxPosition = source.maxPosition;
            return reused;
        }
        // Not validated again: a line that gave its shared gem to a join keeps the shape it had, as it did before.
        var copy = new MatchInfo(new List<BaseGem>(source._matches), source._pivot, validate: false)
        {
            type = source.type,
            minPosition = source.minPosition,
            maxPosition = source.maxPosition,
        };
        return copy;
    }

    /// <summary>Empty again, as <see cref="Scratch"/> makes it, for a lease to hand out anew.</summary>
    internal void Forget()
    {
        _matches.Clear();
        _specialMatches?.Clear();
        _pivot = default;
        type = MatchType.Invalid;
        minPosition = default;
        maxPosition = default;
    }

    /// <summary>Gives the record's list of gems room for <paramref name="gems"/>, so that refilling it makes nothing.</summary>
    internal void Reserve(int gems)
    {
        _matches.EnsureCapacity(gems);
        _specialMatches ??= new List<MatchInfo>(gems);
    }

    /// <summary>An empty record for a scan to refill again and again; see <see cref="Refill"/>.</summary>
    internal static MatchInfo Scratch() => new();

    /// <summary>Empties the record's own list for a scan to fill; <see cref="Revalidate"/> then pivots it on the first gem.</summary>
    internal List<BaseGem> Refill()
    {
        _matches.Clear();
        return _matches;
    }

    /// <summary>Pivots a refilled record on its first gem and validates it, as a record made around the list would be.</summary>
    internal void Revalidate()
    {
        _pivot = _matches[0].position;
        ValidateMatch();
    }

    public int horizontalLenght => maxPosition.x - minPosition.x + 1;

    public int verticalLenght => maxPosition.y - minPosition.y + 1;

    public bool isValid => type != MatchType.Invalid;

    /// <summary>A new list of the gems in order; callers may change it freely.</summary>
    public List<BaseGem> matches => [.. _matches];

    /// <summary>The record's own list of gems, for reading without a copy.</summary>
    internal List<BaseGem> gems => _matches;

    /// <summary>How many gems the record holds, repeats included.</summary>
    public int count => _matches.Count;

    /// <summary>For a cross, the first gem standing on the pivot cell (null when none); otherwise the first gem.</summary>
    public BaseGem? pivot
    {
        get
        {
            if (type != MatchType.Cross)
                return _matches[0];
            foreach (BaseGem gem in _matches)
                if (gem.position == _pivot)
                    return gem;
            return null;
        }
    }

    /// <summary>The gem at <paramref name="index"/> in adding order, without copying the list.</summary>
    internal BaseGem this[int index] => _matches[index];

    /// <summary>Whether the gem is one of the record's gems.</summary>
    public bool Contains(BaseGem gem) => _matches.Contains(gem);

    /// <summary>Appends the gems (no de-duplication) and validates again.</summary>
    public void AddMatches(List<BaseGem> matches)
    {
        _matches.AddRange(matches);
        ValidateMatch();
    }

    /// <summary>Removes every gem the list holds; the shape is not recomputed.</summary>
    public void RemoveMatches(List<BaseGem> matches)
    {
        // In place, in order, as RemoveAll(matches.Contains) would, without a delegate.
        int kept = 0;
        for (int i = 0; i < _matches.Count; i++)
            if (!matches.Contains(_matches[i]))
                _matches[kept++] = _matches[i];
        _matches.RemoveRange(kept, _matches.Count - kept);
    }

    /// <summary>
    /// Recomputes the box and the shape. A direction counts once the box is at least as long as the
    /// pivot's minimum line; the pivot is looked up afresh at each test, so once the record is a cross
    /// the gem on the pivot cell decides.
    /// </summary>
    public void ValidateMatch()
    {
        type = MatchType.Invalid;
        GridPosition start = pivot!.position;
        minPosition = start;
        maxPosition = start;
        foreach (BaseGem gem in _matches)
        {
            minPosition = GridPosition.Min(gem.position, minPosition);
            maxPosition = GridPosition.Max(gem.position, maxPosition);
            if (horizontalLenght >= pivot!.minMatch)
                type |= MatchType.Horizontal;
            if (verticalLenght >= pivot!.minMatch)
                type |= MatchType.Vertical;
        }
    }

    /// <summary>The number of gems when the record is valid, else 0.</summary>
    public int GetScore() => isValid ? _matches.Count : 0;

    /// <summary>
    /// Joins two crossing lines of one kind at their first shared gem: <paramref name="a"/> takes the shared
    /// cell as pivot and <paramref name="b"/>'s other gems, and is returned; <paramref name="b"/> loses the
    /// shared gem. Lines that are not valid, of different kinds or without a shared gem give a new empty record.
    /// </summary>
    public static MatchInfo JoinCrossedMatches(MatchInfo a, MatchInfo b) => TryJoinCrossedMatches(a, b) ? a : new MatchInfo();

    /// <summary>Joins as <see cref="JoinCrossedMatches"/> does; false, with both records unchanged, where that gives an empty record.</summary>
    internal static bool TryJoinCrossedMatches(MatchInfo a, MatchInfo b)
    {
        if (!a.isValid || !b.isValid || a.pivot!.type != b.pivot!.type)
            return false;
        foreach (BaseGem shared in a._matches)
        {
            if (!b._matches.Contains(shared))
                continue;
            a._pivot = shared.position;
            b._matches.Remove(shared);
            a.AddMatches(b._matches);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The cells from which gems must fall once the gems are gone: the first entry of a column holds its
    /// lowest matched cell; a gem met later that is not lower adds a further entry for its column.
    /// </summary>
    public List<GridPosition> GetFallPositions()
    {
        var fall = new List<GridPosition>(_matches.Count);
        foreach (BaseGem gem in _matches)
            AddFallPosition(fall, gem.position);
        return fall;
    }

    /// <summary>Merges two fall lists the same way; an empty side gives the other list itself.</summary>
    public static List<GridPosition> JoinFallPositions(List<GridPosition> a, List<GridPosition> b)
    {
        if (a.Count == 0)
            return b;
        if (b.Count == 0)
            return a;
        var joined = new List<GridPosition>(a.Count + b.Count);
        joined.AddRange(a);
        foreach (GridPosition cell in b)
            AddFallPosition(joined, cell);
        return joined;
    }

    // Where AddFallPositionsTo gathers a record's own cells before merging them; filled and emptied within one call.
    private static readonly List<GridPosition> _fallScratch = [];

    /// <summary>
    /// Merges the record's fall positions into <paramref name="fall"/> in place: the same cells in the same order
    /// as <c>fall = JoinFallPositions(fall, GetFallPositions())</c>, without the lists.
    /// </summary>
    internal void AddFallPositionsTo(List<GridPosition> fall)
    {
        List<GridPosition> own = _fallScratch;
        own.Clear();
        foreach (BaseGem gem in _matches)
            AddFallPosition(own, gem.position);
        if (fall.Count == 0)
            fall.AddRange(own);
        else
            foreach (GridPosition cell in own)
                AddFallPosition(fall, cell);
        own.Clear();
    }

    private static void AddFallPosition(List<GridPosition> fall, GridPosition cell)
    {
        for (int i = 0; i < fall.Count; i++)
        {
            if (fall[i].x != cell.x)
                continue;
            if (cell.y < fall[i].y)
                fall[i] = cell;
            else
                fall.Add(cell);
            return;
        }
        fall.Add(cell);
    }
}
