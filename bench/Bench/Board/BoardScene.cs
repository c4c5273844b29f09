
namespace Match3.Bench.Board;

/// <summary>The playing scene as the player sees it, loaded headless for the board benchmarks.</summary>
internal static class BoardScene
{
    public const float Frame = 1f / 60f;

    public static void Load(int seed)
    {
        Platform.Loop.Engine.Reset();
        Log.ClearSinks();
        UniformRandom.Seed(seed);
        BoardController.gemBoard = new BaseGem?[0, 0];
        BoardController.updatingBoard = false;
        HintController.paused = false;
        TouchController.cancel = false;
        GameController.state = GameState.Menu;
        GameContent.Register();
        SceneManager.LoadScene(PlayingScene.Name);
        Platform.Loop.Engine.Step(Frame);
    }

    /// <summary>Presses play and steps until the new board has settled.</summary>
    public static void StartGame()
    {
        GameController.instance!.StartGame();
        if (!Platform.Loop.Engine.StepUntil(() => GameController.state == GameState.Playing && !BoardController.updatingBoard, 30f))
            throw new InvalidOperationException("The new board did not settle.");
    }

    /// <summary>Takes every gem off the board and out of the scene at once.</summary>
    public static void ClearBoard()
    {
        foreach (BaseGem? gem in BoardController.gemBoard)
            if (gem.IsAlive())
                EngineObject.Destroy(gem!.gameObject);
        Platform.Loop.Engine.Step(0f);
    }
}
