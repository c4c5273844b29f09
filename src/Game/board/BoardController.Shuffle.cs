using System.Collections;

namespace Match3.Board;

public sealed partial class BoardController
{
    /// <summary>
    /// Reshuffles a board without moves: after a short pause the gems take random cells and all glide there
    /// together, each at a speed that grows with its distance so that every move takes 4 / fallSpeed seconds.
    /// </summary>
    public IEnumerator ShuffleBoard()
    {
        yield return new WaitForSeconds(0.25f);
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
        yield return new WaitForSeconds(longest);
    }
}
