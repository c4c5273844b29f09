namespace Match3.Board;

public sealed partial class BoardController
{
    /// <summary>
    /// The horizontal line through <paramref name="gem"/>: the gem itself (never tested), then its left
    /// neighbours from near to far, then its right neighbours, as long as <paramref name="validateGem"/> accepts them.
    /// </summary>
    public static MatchInfo GetHorizontalMatch(BaseGem gem, Func<BaseGem, bool> validateGem) =>
        ScanLine(gem, validateGem, 1, 0);

    /// <summary>The vertical line through <paramref name="gem"/>: the gem, the gems below it, then the gems above it.</summary>
    public static MatchInfo GetVerticalMatch(BaseGem gem, Func<BaseGem, bool> validateGem) =>
        ScanLine(gem, validateGem, 0, 1);

    /// <summary>
    /// The best match through <paramref name="gem"/>. When the gem lies on one arm of an L or T only, the other
    /// arm is looked for from each gem of the line found, so every gem of such a shape yields the whole shape
    /// with the corner or crossing as pivot. Only one horizontal and one vertical line are joined.
    /// </summary>
    public static MatchInfo GetCrossMatch(BaseGem gem, Func<BaseGem, bool> validateGem)
    {
        // The lines are scanned into reused records and only the one returned is copied out. A line test that
        // searches again from inside a scan gets records of its own.
        bool reentered = _scratchInUse;
        MatchInfo horizontal = reentered ? MatchInfo.Scratch() : _horizontalScratch;
        MatchInfo vertical = reentered ? MatchInfo.Scratch() : _verticalScratch;
        _scratchInUse = true;
        try
        {
            return MatchInfo.CopyOf(CrossMatch(gem, validateGem, horizontal, vertical));
        }
        finally
        {
            _scratchInUse = reentered;
        }
    }

    // The search of GetCrossMatch on two records it may refill: a line found again replaces the one before it.
    private static MatchInfo CrossMatch(BaseGem gem, Func<BaseGem, bool> validateGem, MatchInfo horizontal, MatchInfo vertical)
    {
        Rescan(horizontal, gem, validateGem, 1, 0);
        Rescan(vertical, gem, validateGem, 0, 1);

        if (!horizontal.isValid && vertical.isValid)
        {
            for (int i = 0; i < vertical.count; i++)
            {
                Rescan(horizontal, vertical[i], validateGem, 1, 0);
                if (horizontal.isValid)
                    break;
            }
        }
        if (!vertical.isValid && horizontal.isValid)
        {
            for (int i = 0; i < horizontal.count; i++)
            {
                Rescan(vertical, horizontal[i], validateGem, 0, 1);
                if (vertical.isValid)
                    break;
            }
        }

        // A join enlarges the horizontal record; should that leave it not valid, the vertical one is the answer.
        MatchInfo.TryJoinCrossedMatches(horizontal, vertical);
        return horizontal.isValid ? horizontal : vertical;
    }

    // Reused by the searches, which keep no record: the engine runs one frame at a time on one thread.
    private static readonly MatchInfo _horizontalScratch = MatchInfo.Scratch();
    private static readonly MatchInfo _verticalScratch = MatchInfo.Scratch();
    private static bool _scratchInUse;

    /// <summary>
    /// Whether <see cref="GetCrossMatch"/> would give a valid match, without making a record. Its result is valid
    /// exactly when the line through the gem in one direction is: the searches for the other arm and the join only
    /// run once one line is valid, and whatever they give stays valid. The lines are scanned as GetCrossMatch scans them.
    /// </summary>
    public static bool HasCrossMatch(BaseGem gem, Func<BaseGem, bool> validateGem)
    {
        bool reentered = _scratchInUse;
        MatchInfo horizontal = reentered ? MatchInfo.Scratch() : _horizontalScratch;
        MatchInfo vertical = reentered ? MatchInfo.Scratch() : _verticalScratch;
        _scratchInUse = true;
        try
        {
            Rescan(horizontal, gem, validateGem, 1, 0);
            Rescan(vertical, gem, validateGem, 0, 1);
            return horizontal.isValid || vertical.isValid;
        }
        finally
        {
            _scratchInUse = reentered;
        }
    }

    private static void Rescan(MatchInfo record, BaseGem gem, Func<BaseGem, bool> validateGem, int stepX, int stepY)
    {
        ScanLine(gem, validateGem, stepX, stepY, record.Refill());
        record.Revalidate();
    }

    private static MatchInfo ScanLine(BaseGem gem, Func<BaseGem, bool> validateGem, int stepX, int stepY)
    {
        var line = new List<BaseGem>();
        ScanLine(gem, validateGem, stepX, stepY, line);
        return MatchInfo.FromOwnedList(line);
    }

    private static void ScanLine(BaseGem gem, Func<BaseGem, bool> validateGem, int stepX, int stepY, List<BaseGem> line)
    {
        line.Add(gem);
        Walk(gem, validateGem, -stepX, -stepY, line);
        Walk(gem, validateGem, stepX, stepY, line);
    }

    private static void Walk(BaseGem from, Func<BaseGem, bool> validateGem, int stepX, int stepY, List<BaseGem> line)
    {
        BaseGem? next = GetGem(from.position.x + stepX, from.position.y + stepY);
        while (IsPresent(next) && validateGem(next!))
        {
            line.Add(next!);
            next = GetGem(next!.position.x + stepX, next.position.y + stepY);
        }
    }
}
