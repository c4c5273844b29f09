using System.Collections;

namespace Match3.Board;

public sealed partial class BoardController
{
    /// <summary>True while a swap test or a board update runs: touch input is off, hints pause, game over waits.</summary>
    public static bool updatingBoard;

    /// <summary>Raised each time the board settles with moves left, once the enabled blenders are idle again.</summary>
    public static event Action? EndUpdatingBoard;

    private static readonly bool _cascadeResetRegistered = ProcessState.Register(() =>
    {
        updatingBoard = default;
        EndUpdatingBoard = null;
    });

    /// <summary>The running board update, or null.</summary>
    public Sequence? updateBoard;

    // The board's own update runs in this routine and handle, taken again once the last has ended. After a shuffle
    // the update starts the next one from inside itself, while its own pair is still in use: the next runs in the other.
    private UpdateRoutine? _update;
    private Sequence? _updateHandle;
    private UpdateRoutine? _otherUpdate;
    private Sequence? _otherUpdateHandle;

    /// <summary>Starts settling the board, stopping an update that is still running.</summary>
    public static void UpdateBoard()
    {
        BoardController self = board;
        self.updateBoard?.Stop();
        if (self._update is null || self._update.isBusy)
        {
            UpdateRoutine next = self._otherUpdate is { isBusy: false } other ? other : new UpdateRoutine(self);
            (self._update, self._otherUpdate) = (next, self._update);
            (self._updateHandle, self._otherUpdateHandle) = (self._otherUpdateHandle, self._updateHandle);
        }
        self.updateBoard = self._updateHandle = self.RestartSequence(self._updateHandle, self._update.Aim());
    }

    /// <summary>Switches the three shared flags together: the board is busy, hints pause, touch input is off.</summary>
    public static void EnableUpdateBoard(bool enable)
    {
        updatingBoard = enable;
        HintController.paused = enable;
        TouchController.cancel = enable;
    }

    /// <summary>
    /// Settles the board: clears every line, chain after chain. Then, with time left, looks for moves: with none
    /// it shuffles and starts over; with some it hands the board back to the player with the hint timer running.
    /// </summary>
    public IEnumerator IEUpdateBoard() => new UpdateRoutine(this).Aim();

    /// <summary>
    /// Clears every line on the board: finds the matches of one pass (a special gem never starts one), destroys
    /// and scores them, lets gems fall, and looks again. The combo counter keeps rising from pass to pass.
    /// </summary>
    public IEnumerator FindChainMatches() => new ChainRoutine(this).Aim();

    /// <summary>
    /// Destroys and scores a batch of matches. Each match raises the combo counter (a match pivoted on a blender
    /// sets it to 5), a cross of ordinary gems leaves a blender in its pivot cell, and the batch scores its gems
    /// times the counter. The fall may start halfway through the longest clearing animation.
    /// </summary>
    public IEnumerator DestroyMatchedGems(List<MatchInfo> batch) => new DestroyRoutine(this).Aim(batch);

    /// <summary>
    /// Lets gems fall into the emptied cells and drops new ones in from above, column by column from the given
    /// cells. New gems come one after another, each once the one before it has landed.
    /// </summary>
    public IEnumerator FallGems(List<GridPosition> fall) => new FallRoutine(this).Aim(fall);

    // The scan of one pass: the first matches of each kind, joined where they cross, into the batch, and their fall cells.
    private void ScanPass(List<MatchInfo> batchOut, List<GridPosition> fallOut)
    {
        // The scan ends before the pass's first wait, so the pass's scratch sets are free again by the next pass.
        HashSet<BaseGem> taken = _takenScratch;
        List<MatchInfo> batch = _batchScratch;
        taken.Clear();
        batch.Clear();
        batchOut.Clear();
        fallOut.Clear();
        // Column by column, each from the bottom up.
        BaseGem?[,] grid = gemBoard;
        int columns = grid.GetLength(0), rows = grid.GetLength(1);
        for (int x = 0; x < columns; x++)
        {
            for (int y = 0; y < rows; y++)
            {
                BaseGem? gem = grid[x, y];
                if (!IsPresent(gem) || taken.Contains(gem!) || gem!.type == GemType.Special)
                    continue;
                if (!gem.HasMatch())
                    continue;
                MatchInfo match = gem.GetMatch();
                for (int i = 0; i < match.count; i++)
                    taken.Add(match[i]);

                MatchInfo? sameKind = FirstOfKind(batch, match.pivot!.type);
                // A successful join enlarges the earlier record in place; it stays in the batch once, so its
                // gems are scored once and a cross leaves one blender.
                if (sameKind is null || !MatchInfo.TryJoinCrossedMatches(sameKind, match))
                    batch.Add(match);
            }
        }
        foreach (MatchInfo record in batch)
        {
            batchOut.Add(record);
            record.AddFallPositionsTo(fallOut);
        }
        batch.Clear();
    }

    private readonly HashSet<BaseGem> _takenScratch = [];
    private readonly List<MatchInfo> _batchScratch = [];

    private static MatchInfo? FirstOfKind(List<MatchInfo> batch, GemType kind)
    {
        foreach (MatchInfo record in batch)
            if (record.pivot?.type == kind)
                return record;
        return null;
    }

    // The destroying and scoring of a batch, up to the wait before the fall; returns that wait.
    private float DestroyAndScore(List<MatchInfo> batch)
    {
        int total = 0;
        float longest = 0f;
        foreach (MatchInfo record in batch)
        {
            BaseGem? pivot = record.pivot;
            float cleared = DestroyGems(record.gems, moveToPivot: pivot is not null);
            float done = cleared;
            if (record.type == MatchType.Cross && pivot is not null && pivot is not BlenderGem
                && TryCreateBlender(pivot.position, out float creatingDuration))
                done = cleared + creatingDuration;
            longest = MathF.Max(longest, done);

            matchCounter++;
            if (pivot is BlenderGem)
                matchCounter = 5;
            total += record.GetScore();
        }

        GameController.score += total * matchCounter;
        UIController.ShowMsg(GameData.GetComboMessage(matchCounter - 1) ?? string.Empty);
        SoundController.PlaySfx(GameData.GetAudioClip("match"), 1f);
        return longest * 0.5f;
    }

    /// <summary>
    /// Makes a blender for an emptied pivot cell: it appears one cell above and drops in. A cell that already
    /// holds a live gem again (a blender made by an earlier match of the same batch) keeps it, so no blender is
    /// ever left outside the grid.
    /// </summary>
    private bool TryCreateBlender(GridPosition cell, out float creatingDuration)
    {
        creatingDuration = 0f;
        if (IsPresent(GetGem(cell)))
            return false;
        BaseGem blender = CreateGem(cell.x, cell.y, GameData.GemOfType(GemType.Special), GetWorldPosition(cell + GridPosition.up), 0f,
            out creatingDuration, GameData.GetSpecialGem(Gems.BlenderName));
        blender.MoveTo(GetWorldPosition(blender.position), game.fallSpeed, 0f);
        return true;
    }

    /// <summary>
    /// Takes gems off the grid and plays their disappearing animations; each scene object goes once the longest
    /// animation so far has played. Without a list every gem of the board goes. With <paramref name="moveToPivot"/>
    /// the gems glide toward the first gem's cell while they disappear. Returns the seconds until the last is gone.
    /// </summary>
    public static float DestroyGems(List<BaseGem>? matches = null, bool moveToPivot = false)
    {
        Vector3 target = Vector3.zero;
        bool gathering = false;
        if (matches is null)
        {
            matches = _everyGem;
            matches.Clear();
            foreach (BaseGem? gem in gemBoard)
                matches.Add(gem!);
        }
        else if (moveToPivot)
        {
            gathering = true;
            if (matches.Count > 0)
                target = GetWorldPosition(matches[0].position);
        }

        float result = 0f;
        foreach (BaseGem gem in matches)
        {
            // A cell a gem already left, and which now holds another (a new blender), is not cleared.
            if (ReferenceEquals(gemBoard[gem.position.x, gem.position.y], gem))
                gemBoard[gem.position.x, gem.position.y] = null;
            // A gem on its way out no longer answers touches: the hit test would find it over the live
            // gems it glides across, and a drag on it would swap a gem that is no longer on the board.
            if (gem.GetComponent<Collider2D>() is Collider2D collider)
                collider.enabled = false;
            float gone = gem.Matched(0f);
            if (gathering)
                gone = MathF.Max(gone, gem.MoveTo(target, game.fallSpeed, 0f));
            result = MathF.Max(result, gone);
            Destroy(gem.gameObject, result);
        }
        _everyGem.Clear();
        return result;
    }

    // The whole board's gems in row order, gathered and let go within one call of DestroyGems.
    private static readonly List<BaseGem> _everyGem = [];

    // The fall and the new gems, up to the wait until the last has landed; returns that wait.
    private float Fall(List<GridPosition> fall)
    {
        float fallSpeed = game.fallSpeed;
        int rows = height;
        float longest = 0f;
        foreach (GridPosition cell in fall)
        {
            int x = cell.x;
            int count = 0;
            for (int b = cell.y; b < rows; b++)
            {
                BaseGem? gem = GetGem(x, b);
                if (!IsPresent(gem))
                {
                    count++;
                    continue;
                }
                float landed = gem!.MoveTo(GetWorldPosition(x, b - count), fallSpeed, 0f);
                gem.SetPosition(new GridPosition(x, b - count));
                longest = MathF.Max(longest, landed);
            }

            float delay = 0f;
            for (int r = rows - 1; r >= rows - count; r--)
            {
                BaseGem gem = CreateRandomGem(x, r, GetWorldPosition(x, r + 1), delay);
                float landed = gem.MoveTo(GetWorldPosition(x, r), fallSpeed, delay);
                longest = MathF.Max(longest, landed);
                delay = landed;
            }
        }
        return longest;
    }
}
