namespace Match3.Tests.Support;

/// <summary>
/// Base of the tests that run the real playing scene. Besides the fresh engine and shared flags of
/// <see cref="GameTest"/>, it registers the content and loads the scene; the scene starts (camera, title screen, music) in the first stepped frame.
/// </summary>
public abstract class PlayingSceneTest : GameTest
{
    protected const float Frame = 1f / 60f;

    protected PlayingSceneTest() => GameContent.Register();

    protected static GameController game => GameController.instance!;

    protected static UIController ui => UIController.instance!;

    protected static SoundController sound => SoundController.instance!;

    /// <summary>Loads the scene and steps its first frame, in which it starts.</summary>
    protected static void LoadPlayingScene()
    {
        SceneManager.LoadScene(PlayingScene.Name);
        Engine.Step(Frame);
    }

    /// <summary>Presses and releases the pointer over a control, as a player's click does.</summary>
    protected static void Click(string path)
    {
        Vector2 centre = Control(path).GetComponent<RectTransform>()!.screenRect.center;
        EventSystem.current!.Click(centre);
    }

    /// <summary>A UI object by its path below the canvas, such as "MainScreen/PlayButton".</summary>
    protected static GameObject Control(string path) =>
        GameObject.Find(PlayingSceneUi.CanvasName)!.transform.Find(path)?.gameObject
        ?? throw new InvalidOperationException($"No control at {path}.");

    /// <summary>Clicks play and steps until the board has landed and the clock runs.</summary>
    protected static void StartGameUntilPlaying()
    {
        Click(PlayingSceneUi.MainScreenName + "/" + PlayingSceneUi.PlayButtonName);
        Assert.True(Engine.StepUntil(() => GameController.state == GameState.Playing, 5f), "the game never started");
    }

    /// <summary>Steps until the board is idle: filled, settled and waiting for the player.</summary>
    protected static void StepUntilBoardIdle() =>
        Assert.True(Engine.StepUntil(() => !BoardController.updatingBoard && !TouchController.cancel, 30f), "the board never settled");
}
