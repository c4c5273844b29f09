using System.Collections;

namespace Match3.Board;

public sealed partial class BoardController
{
    /// <summary>Tries the swap the player asked for: the gems swap, and swap back when neither then matches.</summary>
    public static void TryMatch(BaseGem from, BaseGem to)
    {
        BoardController self = board;
        self.StartSequence(self.IETryMatch(from, to));
    }

    /// <summary>Exchanges the two gems' cells in the grid at once, without moving them on screen.</summary>
    public static void SwapGems(BaseGem from, BaseGem to)
    {
        GridPosition fromCell = from.position;
        from.SetPosition(to.position);
        to.SetPosition(fromCell);
    }

    /// <summary>Moves the two gems into each other's cells at the swap speed; the grid changes once both have arrived.</summary>
    public IEnumerator IESwapGems(BaseGem from, BaseGem to)
    {
        float swapSpeed = game.swapSpeed;
        float fromTime = from.MoveTo(GetWorldPosition(to.position), swapSpeed, 0f);
        float toTime = to.MoveTo(GetWorldPosition(from.position), swapSpeed, 0f);
        yield return new WaitForSeconds(MathF.Max(fromTime, toTime));
        SwapGems(from, to);
    }

    /// <summary>
    /// The player's swap of <paramref name="from"/> (the dragged gem) with its neighbour <paramref name="to"/>.
    /// Without a match both go back. With one, the matched gems (and whatever a swapped blender set off) are
    /// destroyed and scored, gems fall, and the board settles; touch input stays off until it has.
    /// </summary>
    public IEnumerator IETryMatch(BaseGem from, BaseGem to)
    {
        EnableUpdateBoard(true);
        yield return IESwapGems(from, to);

        MatchInfo fromMatch = from.GetMatch();
        MatchInfo toMatch = to.GetMatch();
        if (!fromMatch.isValid && !toMatch.isValid)
        {
            yield return IESwapGems(from, to);
            EnableUpdateBoard(false);
            yield break;
        }

        HintController.StopCurrentHint();
        HintController.StopHinting();

        var batch = new List<MatchInfo> { fromMatch, toMatch };
        if (from.type == GemType.Special)
            batch.AddRange(fromMatch.specialMatches);
        if (to.type == GemType.Special)
            batch.AddRange(toMatch.specialMatches);

        // The valid records in order; a record that is not valid is left out wherever it stands.
        var fall = new List<GridPosition>();
        int kept = 0;
        for (int i = 0; i < batch.Count; i++)
        {
            MatchInfo record = batch[i];
            if (!record.isValid)
                continue;
            record.AddFallPositionsTo(fall);
            batch[kept++] = record;
        }
        batch.RemoveRange(kept, batch.Count - kept);

        yield return DestroyMatchedGems(batch);
        yield return FallGems(fall);
        UpdateBoard();
    }
}
