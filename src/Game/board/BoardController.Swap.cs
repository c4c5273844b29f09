using System.Collections;

namespace Match3.Board;

public sealed partial class BoardController
{
    // The player's swaps run in these, taken again once the last has ended: a move makes no new routine or handle.
    private TryMatchRoutine? _tryMatch;
    private Sequence? _tryMatchSequence;

    /// <summary>Tries the swap the player asked for: the gems swap, and swap back when neither then matches.</summary>
    public static void TryMatch(BaseGem from, BaseGem to)
    {
        BoardController self = board;
        // A swap still running goes on beside the new one, in a routine and handle of its own.
        if (self._tryMatch is { isBusy: true } || self._tryMatchSequence is { isRunning: true })
        {
            self.StartSequence(self.IETryMatch(from, to));
            return;
        }
        self._tryMatch ??= new TryMatchRoutine(self);
        self._tryMatchSequence = self.RestartSequence(self._tryMatchSequence, self._tryMatch.Aim(from, to));
    }

    /// <summary>Exchanges the two gems' cells in the grid at once, without moving them on screen.</summary>
    public static void SwapGems(BaseGem from, BaseGem to)
    {
        GridPosition fromCell = from.position;
        from.SetPosition(to.position);
        to.SetPosition(fromCell);
    }

    /// <summary>Moves the two gems into each other's cells at the swap speed; the grid changes once both have arrived.</summary>
    public IEnumerator IESwapGems(BaseGem from, BaseGem to) => new SwapRoutine().Aim(from, to);

    /// <summary>
    /// The player's swap of <paramref name="from"/> (the dragged gem) with its neighbour <paramref name="to"/>.
    /// Without a match both go back. With one, the matched gems (and whatever a swapped blender set off) are
    /// destroyed and scored, gems fall, and the board settles; touch input stays off until it has.
    /// </summary>
    public IEnumerator IETryMatch(BaseGem from, BaseGem to) => new TryMatchRoutine(this).Aim(from, to);

    /// <summary>The two gems glide into each other's cells; once both have arrived, they swap cells in the grid.</summary>
    private sealed class SwapRoutine : ReusableRoutine
    {
        private readonly ReusableWaitForSeconds _wait = new();
        private BaseGem? _from;
        private BaseGem? _to;
        private bool _moving;

        public SwapRoutine Aim(BaseGem from, BaseGem to)
        {
            Begin();
            _from = from;
            _to = to;
            _moving = false;
            return this;
        }

        protected override bool Step()
        {
            BaseGem from = _from!, to = _to!;
            if (!_moving)
            {
                _moving = true;
                float swapSpeed = game.swapSpeed;
                float fromTime = from.MoveTo(GetWorldPosition(to.position), swapSpeed, 0f);
                float toTime = to.MoveTo(GetWorldPosition(from.position), swapSpeed, 0f);
                return Yield(_wait.Of(MathF.Max(fromTime, toTime)));
            }
            SwapGems(from, to);
            _from = _to = null;
            return false;
        }
    }

    /// <summary>The swap, and then either the swap back or the clearing of the matches it made, the fall and the board's update.</summary>
    private sealed class TryMatchRoutine(BoardController board) : ReusableRoutine
    {
        private enum Stage
        {
            Swap,
            Test,
            SwappedBack,
            Destroyed,
            Fallen,
        }

        private readonly SwapRoutine _swap = new();
        private readonly DestroyRoutine _destroy = new(board);
        private readonly FallRoutine _fall = new(board);
        // Sized for a whole board, so that no pass grows them.
        private readonly List<MatchInfo> _batch = new(board._width * board._height);
        private readonly List<GridPosition> _fallCells = new(board._width * board._height);
        private readonly MatchRecords _records = new(board._width * board._height);
        private BaseGem? _from;
        private BaseGem? _to;
        private Stage _stage;

        public TryMatchRoutine Aim(BaseGem from, BaseGem to)
        {
            Begin();
            _records.ReturnAll(); // a run stopped halfway gave back nothing
            _from = from;
            _to = to;
            _stage = Stage.Swap;
            return this;
        }

        protected override bool Step()
        {
            switch (_stage)
            {
                case Stage.Swap:
                    EnableUpdateBoard(true);
                    _stage = Stage.Test;
                    return Yield(_swap.Aim(_from!, _to!));
                case Stage.Test:
                    return Test();
                case Stage.SwappedBack:
                    EnableUpdateBoard(false);
                    return Done();
                case Stage.Destroyed:
                    _stage = Stage.Fallen;
                    return Yield(_fall.Aim(_fallCells));
                default:
                    UpdateBoard();
                    return Done();
            }
        }

        private bool Test()
        {
            BaseGem from = _from!, to = _to!;
            MatchInfo fromMatch, toMatch;
            // The records live until the run ends: the batch, the fall and the destroying read them.
            using (_records.Open())
            {
                fromMatch = from.GetMatch();
                toMatch = to.GetMatch();
            }
            if (!fromMatch.isValid && !toMatch.isValid)
            {
                _stage = Stage.SwappedBack;
                return Yield(_swap.Aim(from, to));
            }

            HintController.StopCurrentHint();
            HintController.StopHinting();

            List<MatchInfo> batch = _batch;
            batch.Clear();
            batch.Add(fromMatch);
            batch.Add(toMatch);
            if (from.type == GemType.Special)
                batch.AddRange(fromMatch.specialMatches);
            if (to.type == GemType.Special)
                batch.AddRange(toMatch.specialMatches);

            // The valid records in order; a record that is not valid is left out wherever it stands.
            List<GridPosition> fall = _fallCells;
            fall.Clear();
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

            _stage = Stage.Destroyed;
            return Yield(_destroy.Aim(batch));
        }

        private bool Done()
        {
            _from = _to = null;
            _batch.Clear();
            _records.ReturnAll();
            return false;
        }
    }
}
