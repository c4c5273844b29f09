
namespace Match3.Board;

/// <summary>
/// The board: a grid of gems, <see cref="width"/> columns by <see cref="height"/> rows, centred on the world
/// origin with one world unit a cell. Its operations are static and act on the registered board. This file
/// holds the grid and its coordinates; the other parts of the class make gems and fill the board, find
/// matches, run swaps and cascades, and shuffle a board without moves.
/// </summary>
public sealed partial class BoardController : SingletonComponent<BoardController>
{
    /// <summary>Number of columns; a scene setting.</summary>
    public int _width = 6;

    /// <summary>Number of rows; a scene setting.</summary>
    public int _height = 6;

    // No cells, so nothing can be written into it: the field and its reset share it. Declared first, as initialisers run in order.
    private static readonly BaseGem?[,] _noBoard = new BaseGem?[0, 0];

    /// <summary>The grid, indexed [x, y]; an empty cell holds null (a destroyed gem counts as empty too).</summary>
    public static BaseGem?[,] gemBoard = _noBoard;

    private static readonly bool _gridResetRegistered = ProcessState.Register(() => gemBoard = _noBoard);

    private int _matchCounter;

    private static BoardController board => instance ?? throw new InvalidOperationException("No board is registered.");

    // The game controller holds the scene's speeds and the fill setting the board reads.
    private static GameController game => GameController.instance ?? throw new InvalidOperationException("No game controller is registered.");

    public static int width
    {
        get => board._width;
        set => board._width = value;
    }

    public static int height
    {
        get => board._height;
        set => board._height = value;
    }

    /// <summary>The combo counter and score multiplier; it never rises above the number of combo messages.</summary>
    public static int matchCounter
    {
        get => board._matchCounter;
        set => board._matchCounter = Math.Min(value, GameData.maxCombo);
    }

    public static Vector3 GetWorldPosition(GridPosition position) => GetWorldPosition(position.x, position.y);

    /// <summary>The world point of a cell's centre.</summary>
    public static Vector3 GetWorldPosition(int x, int y) =>
        new(x - (width * 0.5f - 0.5f), y - (height * 0.5f - 0.5f), 0f);

    /// <summary>The gem in the cell; null outside the board.</summary>
    public static BaseGem? GetGem(int x, int y)
    {
        if (x < 0 || y < 0 || x >= width || y >= height)
            return null;
        // A grid made before the board size changed may be smaller than the size now set.
        BaseGem?[,] grid = gemBoard;
        return x < grid.GetLength(0) && y < grid.GetLength(1) ? grid[x, y] : null;
    }

    public static BaseGem? GetGem(GridPosition position) => GetGem(position.x, position.y);

    /// <summary>Whether a cell holds a live gem; a destroyed gem counts as empty.</summary>
    private static bool IsPresent(BaseGem? gem) => gem.IsAlive();
}
