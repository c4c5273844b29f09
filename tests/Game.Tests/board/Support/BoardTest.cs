using Match3.Tests.Support;

namespace Match3.Tests.Board;

/// <summary>
/// Base of the board tests: a fresh engine and shared flags (see <see cref="GameTest"/>),
/// with helpers that lay out gems from rows of letters.
/// </summary>
public abstract class BoardTest : GameTest
{
    /// <summary>Equal within the engine's tolerance for world points.</summary>
    protected static void AssertAt(Vector3 expected, Vector3 actual) =>
        Assert.True(expected == actual, $"expected {expected}, was {actual}");

    /// <summary>The fixed frame step of every board test.</summary>
    protected const float Frame = 1f / 60f;

    /// <summary>The playing scene the player sees, after its first frame (camera sized, title screen shown).</summary>
    protected static void LoadPlayingScene()
    {
        GameContent.Register();
        SceneManager.LoadScene(PlayingScene.Name);
        Engine.Step(Frame);
    }

    /// <summary>Presses play and waits until the new board has landed and settled with touch input on.</summary>
    protected static void StartGameAndSettle()
    {
        GameController.instance!.StartGame();
        Assert.True(Engine.StepUntil(() => GameController.state == GameState.Playing && !BoardController.updatingBoard, 30f),
            "the new board did not settle");
    }

    /// <summary>Waits until the board has settled after a move.</summary>
    protected static void Settle(float maxSeconds = 30f) =>
        Assert.True(Engine.StepUntil(() => !BoardController.updatingBoard, maxSeconds), "the board did not settle");

    /// <summary>Swaps the board's gems for a layout (top row first, rows separated by '/').</summary>
    protected static void ReplaceBoard(string rows)
    {
        foreach (BaseGem? gem in BoardController.gemBoard)
            if (gem.IsAlive())
                EngineObject.Destroy(gem!.gameObject);
        BoardController.gemBoard = new BaseGem?[BoardController.width, BoardController.height];
        Layout(rows);
        Engine.Step(Frame);
    }

    /// <summary>
    /// A board object with the game settings and the standard gem template, but no game around it: enough for
    /// scans, placing gems and single gem moves. The grid is empty.
    /// </summary>
    protected static BoardController MakeBareBoard(int width = 6, int height = 6)
    {
        GameDataContent.Create();
        Gems.RegisterResources();
        BoardController board = new GameObject("Board").AddComponent<BoardController>();
        board._width = width;
        board._height = height;
        BoardController.gemBoard = new BaseGem?[width, height];
        return board;
    }

    /// <summary>Fills the grid from rows of letters (top row first); see <see cref="Letters"/>.</summary>
    protected static void Layout(params string[] rows) => Letters.Place(BoardController.instance!, rows);

    /// <summary>The same with the rows in one text, separated by '/'.</summary>
    protected static void Layout(string rows) => Layout(rows.Split('/'));

    /// <summary>The gem in a cell, which must be there.</summary>
    protected static BaseGem At(int x, int y) => BoardController.GetGem(x, y) ?? throw new InvalidOperationException($"No gem at ({x}, {y}).");

    /// <summary>The board's kinds as rows of letters, top row first.</summary>
    protected static string[] Rows() => Letters.Read();
}
