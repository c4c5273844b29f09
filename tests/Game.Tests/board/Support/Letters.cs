/*
 * Turns the static board into rows of letters and back, so that a test can lay out a position as
 * text and compare the outcome with the same kind of text. Place fills the grid by way of Kind,
 * and Read scans it by way of Letter. Both flip the vertical axis, because the first row of text
 * is the top of the board while y 0 is its bottom. Cells and Describe carry lists of cells to and
 * from the "x,y x,y" form.
 */
namespace Match3.Tests.Board;

/// <summary>
/// Boards written as rows of letters, top row first: M Milk, A Apple, O Orange, B Bread, L Lettuce, C Coconut,
/// F Flower, X a blender, '.' an empty cell.
/// </summary>
public static class Letters
{
    /// <summary>
    /// A letter's index is the numeric value of its GemType, so 'O' at index 2 becomes (GemType)2.
    /// The string and the enum must keep the same order, or the layouts would place other gems.
    /// </summary>
    private const string Kinds = "MAOBLCF";

    public static GemType Kind(char letter)
    {
        int index = Kinds.IndexOf(letter, StringComparison.Ordinal);
        return index >= 0 ? (GemType)index : throw new ArgumentException($"'{letter}' is not a gem letter.", nameof(letter));
    }

    /// <summary>
    /// Liveness is tested first, so a null or destroyed gem gives '.' before its type is read. A
    /// blender is told by its class, not looked up in Kinds.
    /// </summary>
    public static char Letter(BaseGem? gem) => !gem.IsAlive() ? '.' : gem is BlenderGem ? 'X' : Kinds[(int)gem!.type];

    /// <summary>Places the gems at their cells, with their appearing animations at once.</summary>
    public static void Place(BoardController board, string[] rows)
    {
        int height = BoardController.height;
        if (rows.Length != height)
            throw new ArgumentException($"The board has {height} rows, the layout {rows.Length}.", nameof(rows));
        for (int row = 0; row < rows.Length; row++)
        {
            // With a height of 6, row 0 becomes y 5 and row 5 becomes y 0.
            int y = height - 1 - row;
            for (int x = 0; x < rows[row].Length; x++)
            {
                char letter = rows[row][x];
                Vector3 world = BoardController.GetWorldPosition(x, y);
                if (letter == '.')
                    BoardController.gemBoard[x, y] = null;
                else if (letter == 'X')
                    board.CreateGem(x, y, GameData.GemOfType(GemType.Special), world, 0f, out _, GameData.GetSpecialGem(Gems.BlenderName));
                else
                    board.CreateGem(x, y, GameData.GemOfType(Kind(letter)), world);
            }
        }
    }

    public static string[] Read()
    {
        int width = BoardController.width, height = BoardController.height;
        var rows = new string[height];
        for (int row = 0; row < height; row++)
        {
            var letters = new char[width];
            for (int x = 0; x < width; x++)
                letters[x] = Letter(BoardController.GetGem(x, height - 1 - row));
            rows[row] = new string(letters);
        }
        return rows;
    }

    /// <summary>Cells written as "x,y x,y ...".</summary>
    public static GridPosition[] Cells(string cells) =>
        [.. cells.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(cell =>
        {
            string[] parts = cell.Split(',');
            return new GridPosition(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        })];

    public static string Describe(IEnumerable<GridPosition> cells) => string.Join(" ", cells.Select(c => $"{c.x},{c.y}"));

    public static string Describe(IEnumerable<BaseGem> gems) => Describe(gems.Select(g => g.position));
}
