/*
 * Stops a running game through the parameter screen or the pause screen and checks that the same
 * game comes back. PlayAWhile sets up the game, GameNow takes a snapshot of its clock and board,
 * and a long wait follows in which a clock still running would show. Keys go through the input
 * feed and most buttons through the event system, each followed by a frame so that the game can
 * react. After the return, one more second shows that the clock runs again.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Rules;

/// <summary>
/// A game in progress is kept: the parameter screen opens over it and the pause screen stops it,
/// and both give back the same game, clock and board; quitting it is asked first.
/// </summary>
public sealed class PausedGameTests : PlayingSceneTest
{
    /// <summary>
    /// The tap is only fed in here; the frame is what lets the game read it.
    /// </summary>
    private static void Press(KeyCode key)
    {
        InputFeed.TapKey(key);
        Engine.Step(Frame);
    }

    /// <summary>
    /// The first frame lets a screen that has just opened settle before the button's place is read,
    /// and the last lets the click take effect. The click goes to the centre of the button on
    /// screen, through the event system, and does not call the handler directly.
    /// </summary>
    private static void ClickOn(string canvas, string path)
    {
        Engine.Step(Frame);
        Transform target = GameObject.Find(canvas)!.transform.Find(path)!;
        EventSystem.current!.Click(target.gameObject.GetComponent<RectTransform>()!.screenRect.center);
        Engine.Step(Frame);
    }

    /// <summary>
    /// Writes the board as text, type and position for each gem and "-" for an empty cell, always
    /// in the array's order. Two snapshots can then be compared by value, and a gem that moved or
    /// changed kind makes them differ.
    /// </summary>
    private static (float clock, string board) GameNow()
    {
        var cells = new System.Text.StringBuilder();
        foreach (BaseGem? gem in BoardController.gemBoard)
            cells.Append(gem is null ? "-" : $"{gem.type}@{gem.position.x},{gem.position.y};");
        return (game._timeLeft, cells.ToString());
    }

    private static void PlayAWhile()
    {
        StartGameUntilPlaying();
        StepUntilBoardIdle();
        StepFor(5f);
        // The best has to be cleared before the score is set: 17 then passes it and becomes the
        // high score that the quitting test looks for. 17 also stays below the first goal of 50,
        // which would reset the clock.
        GameController.highscore = 0;
        GameController.score = 17;
    }

    /// <summary>
    /// Steps whole frames until at least the given time has passed; zero steps none.
    /// </summary>
    private static void StepFor(float seconds)
    {
        for (float t = 0f; t < seconds; t += Frame)
            Engine.Step(Frame);
    }

    /// <summary>
    /// Looking up a scene that is not loaded gives one that is not valid, so this is false for it.
    /// </summary>
    private static bool IsOpen(string scene) => SceneManager.GetSceneByName(scene).IsValid();

    [Fact]
    public void P_opens_the_parameter_screen_over_a_game_and_the_way_back_gives_the_same_game()
    {
        LoadPlayingScene();
        PlayAWhile();
        (float clock, string board) before = GameNow();

        Press(ParmsShortcut.Key);
        StepFor(10f);
        Assert.True(IsOpen(ParmsScene.Name));
        // The playing scene stays loaded underneath, which is what lets the same game come back.
        Assert.True(IsOpen(PlayingScene.Name));
        Assert.True(GamePause.IsPausedBy(PauseCause.ParameterScreen));
        Assert.False(GameObject.Find(PlayingSceneUi.CanvasName)!.GetComponent<Canvas>()!.enabled); // nothing of the game is drawn under it

        GameObject.Find(ParmsScene.CanvasName)!.GetComponent<ParmsSceneScript>()!.ExitScene();
        Engine.Step(Frame);
        Assert.True(IsOpen(ExampleScene.Name));
        Assert.False(IsOpen(ParmsScene.Name));
        StepFor(3f);
        ClickOn(ExampleScene.CanvasName, ExampleScene.GameButtonName);

        Assert.False(IsOpen(ExampleScene.Name));
        Assert.False(GamePause.isPaused);
        Assert.Equal(GameState.Playing, GameController.state);
        // 13 seconds were stepped in between, so a clock that ran under either screen would fall
        // far outside these few frames.
        Assert.InRange(game._timeLeft, before.clock - 2.5f * Frame, before.clock); // the frame P was read in, and the first frame back
        Assert.Equal(before.board, GameNow().board);
        Assert.Equal("17", ui.scoreText!.text);

        StepFor(1f); // the clock runs again
        // One second of play, give or take a tenth.
        Assert.InRange(game._timeLeft, before.clock - 1.1f, before.clock - 0.9f);
    }

    [Fact]
    public void Escape_pauses_and_resumes_and_the_pause_screen_flips_the_sound()
    {
        LoadPlayingScene();
        PlayAWhile();
        PauseScreen pause = GameObject.Find(PlayingSceneUi.CanvasName)!.GetComponent<PauseScreen>()!;
        Press(PauseScreen.Key);
        Assert.True(pause.isShown);
        (float clock, string board) before = GameNow();
        StepFor(10f);
        Assert.Equal(before, GameNow());

        ClickOn(PlayingSceneUi.CanvasName, PauseScreenUi.Name + "/" + PauseScreenUi.SoundButtonName);
        Assert.True(SoundController.soundMuted);
        Assert.Equal(PauseScreen.SoundOffCaption, pause.soundCaption!.text);

        Press(PauseScreen.Key);
        Assert.False(pause.isShown);
        Assert.False(GamePause.isPaused);
        StepFor(1f);
        Assert.InRange(game._timeLeft, before.clock - 1.1f, before.clock - 0.9f);

        // Pauses a second time, to leave by the button instead of the key.
        Press(PauseScreen.Key);
        ClickOn(PlayingSceneUi.CanvasName, PauseScreenUi.Name + "/" + PauseScreenUi.ResumeButtonName);
        Assert.False(pause.isShown);
    }

    [Fact]
    public void Quitting_from_the_pause_screen_is_asked_first_and_then_ends_the_game_for_the_title()
    {
        LoadPlayingScene();
        PlayAWhile();
        PauseScreen pause = GameObject.Find(PlayingSceneUi.CanvasName)!.GetComponent<PauseScreen>()!;
        string quit = PauseScreenUi.Name + "/" + PauseScreenUi.QuitButtonName;
        string confirm = PauseScreenUi.Name + "/" + PauseScreenUi.ConfirmName + "/";

        Press(PauseScreen.Key);
        ClickOn(PlayingSceneUi.CanvasName, quit);
        Assert.True(pause.isAsking);
        // Staying closes only the question: the pause screen remains and the game is still in
        // progress.
        ClickOn(PlayingSceneUi.CanvasName, confirm + PauseScreenUi.ConfirmStayButtonName);
        Assert.False(pause.isAsking);
        Assert.True(pause.isShown);
        Assert.Equal(GameState.Playing, GameController.state);

        ClickOn(PlayingSceneUi.CanvasName, quit);
        ClickOn(PlayingSceneUi.CanvasName, confirm + PauseScreenUi.ConfirmQuitButtonName);
        Assert.False(pause.isShown);
        // Quitting takes the usual way to game over, so the state changes first and the ending
        // sequence finishes later.
        Assert.True(Engine.StepUntil(() => GameController.state == GameState.Menu, 10f));
        Assert.True(Engine.StepUntil(() => game.gameOver is null, 10f));
        Assert.Equal("High Score: 17", ui.highscoreText!.text);
    }

    [Fact]
    public void Escape_on_the_title_shows_no_pause_screen()
    {
        // No game is started, so the key finds nothing to pause.
        LoadPlayingScene();
        Press(PauseScreen.Key);
        Assert.False(GameObject.Find(PlayingSceneUi.CanvasName)!.GetComponent<PauseScreen>()!.isShown);
        Assert.False(GamePause.isPaused);
    }
}
