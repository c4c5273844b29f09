using System.Collections;

namespace Match3.Board;

public sealed partial class BoardController
{
    /// <summary>
    /// Reshuffles a board without moves: after a short pause the gems take random cells and all glide there
    /// together, each at a speed that grows with its distance so that every move takes 4 / fallSpeed seconds.
    /// </summary>
    public IEnumerator ShuffleBoard() => new ShuffleRoutine(this).Aim();

    // The gems take random cells and start gliding there; returns the seconds until all have arrived.
    private float Shuffle()
    {
        gemBoard = Miscellaneous.ShuffleMatrix(gemBoard);

        float fallSpeed = game.fallSpeed;
        int columns = width, rows = height;
        float longest = 0f;
        for (int y = 0; y < rows; y++)
        {
            for (int x = 0; x < columns; x++)
            {
                BaseGem gem = gemBoard[x, y]!;
                gem.SetPosition(new GridPosition(x, y));
                Vector3 target = GetWorldPosition(x, y);
                float distance = Vector3.Distance(gem.transform.position, target);
                longest = MathF.Max(longest, gem.MoveTo(target, fallSpeed * distance * 0.25f, 0f));
            }
        }
        return longest;
    }

    /// <summary>The short pause, the shuffle, and the wait until every gem has arrived.</summary>
    private sealed class ShuffleRoutine(BoardController board) : ReusableRoutine
    {
        private const float PauseSeconds = 0.25f;

        private readonly ReusableWaitForSeconds _wait = new();
        private int _step;

        public ShuffleRoutine Aim()
        {
            Begin();
            _step = 0;
            return this;
        }

        protected override bool Step()
        {
            switch (_step++)
            {
                case 0:
                    return Yield(_wait.Of(PauseSeconds));
                case 1:
                    return Yield(_wait.Of(board.Shuffle()));
                default:
                    return false;
            }
        }
    }
}
