namespace Match3.Board;

public sealed partial class BoardController
{
    /// <summary>The update: the chain of passes; then the game's end, a shuffle and a new update, or the board handed back.</summary>
    private sealed class UpdateRoutine(BoardController board) : ReusableRoutine
    {
        private enum Stage
        {
            Chain,
            Settled,
            Shuffled,
        }

        private readonly ChainRoutine _chain = new(board);
        private readonly ShuffleRoutine _shuffle = new(board);
        private Stage _stage;

        public UpdateRoutine Aim()
        {
            Begin();
            _stage = Stage.Chain;
            return this;
        }

        protected override bool Step()
        {
            switch (_stage)
            {
                case Stage.Chain:
                    EnableUpdateBoard(true);
                    _stage = Stage.Settled;
                    return Yield(_chain.Aim());
                case Stage.Settled:
                    return Settled();
                default:
                    UpdateBoard();
                    return false;
            }
        }

        private bool Settled()
        {
            if (GameController.timeLeft <= 0f)
            {
                // The game is over once the board has settled; the counter keeps its value.
                EnableUpdateBoard(false);
                return false;
            }

            HintController.FindHints();
            if (!HintController.hasHints)
            {
                _stage = Stage.Shuffled;
                return Yield(_shuffle.Aim()); // a board without moves
            }

            EnableUpdateBoard(false);
            matchCounter = 0;
            HintController.StartHinting();
            BlenderGem.ResetEnabled();
            EndUpdatingBoard?.Invoke();
            return false;
        }
    }

    /// <summary>Pass after pass: the matches found, destroyed and scored, the gems fallen, until a pass finds none.</summary>
    private sealed class ChainRoutine(BoardController board) : ReusableRoutine
    {
        private readonly DestroyRoutine _destroy = new(board);
        private readonly FallRoutine _fall = new(board);
        // Sized for a whole board, so that no pass grows them.
        private readonly List<MatchInfo> _batch = new(board._width * board._height);
        private readonly List<GridPosition> _fallCells = new(board._width * board._height);
        private readonly MatchRecords _records = new(board._width * board._height);
        private bool _destroyed;

        public ChainRoutine Aim()
        {
            Begin();
            _records.ReturnAll(); // a run stopped halfway gave back nothing
            _destroyed = false;
            return this;
        }

        protected override bool Step()
        {
            if (_destroyed)
            {
                _destroyed = false;
                return Yield(_fall.Aim(_fallCells));
            }
            // The first pass, or the next one once the gems of the last have fallen: the last pass's records are done with.
            _records.ReturnAll();
            using (_records.Open())
                board.ScanPass(_batch, _fallCells);
            if (_batch.Count == 0)
                return false;
            _destroyed = true;
            return Yield(_destroy.Aim(_batch));
        }
    }

    /// <summary>A batch destroyed and scored, then the wait until the fall may start.</summary>
    private sealed class DestroyRoutine(BoardController board) : ReusableRoutine
    {
        private readonly ReusableWaitForSeconds _wait = new();
        private List<MatchInfo>? _batch;

        public DestroyRoutine Aim(List<MatchInfo> batch)
        {
            Begin();
            _batch = batch;
            return this;
        }

        protected override bool Step()
        {
            if (_batch is null)
                return false;
            float wait = board.DestroyAndScore(_batch);
            _batch = null;
            return Yield(_wait.Of(wait));
        }
    }

    /// <summary>The gems falling and the new ones dropping in, then the wait until the last has landed.</summary>
    private sealed class FallRoutine(BoardController board) : ReusableRoutine
    {
        private readonly ReusableWaitForSeconds _wait = new();
        private List<GridPosition>? _fall;

        public FallRoutine Aim(List<GridPosition> fall)
        {
            Begin();
            _fall = fall;
            return this;
        }

        protected override bool Step()
        {
            if (_fall is null)
                return false;
            float wait = board.Fall(_fall);
            _fall = null;
            return Yield(_wait.Of(wait));
        }
    }
}
