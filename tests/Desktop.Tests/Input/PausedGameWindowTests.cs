/*
 * Stops a running game in two ways, by the parameter screen and by the pause screen, and checks
 * that clock and board come back unchanged. PlayUntilIdle brings the game to a settled board,
 * Board turns that board into text to compare, and Key sends a real key through X11 and lets the
 * game react. Both tests switch the backend's keyboard reading on for their own length and off
 * again in a finally block.
 */
using Match3.AdParams;
using Match3.Board;
using Match3.Content;
using Match3.Desktop.Tests.Support;
using Match3.Game.Rules;
using Match3.Game.Screens;
using Platform.Objects;
using Platform.Rendering;
using Platform.UI;
using NVector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Tests.Input;

/// <summary>A game in the real window kept through the parameter screen and the pause screen, the keys sent as a keyboard sends them.</summary>
public sealed class PausedGameWindowTests(WindowFixture fixture) : WindowTest(fixture)
{
    private static NVector2 WindowCentre(Component widget)
    {
        Platform.Mathematics.Vector2 centre = widget.GetComponent<RectTransform>()!.screenRect.center;
        return new NVector2(centre.x, Screen.height - centre.y);
    }

    /// <summary>
    /// Writes each place as its gem's kind and position, or "-" where it is empty. Comparing two
    /// such texts catches a gem that changed kind, moved or vanished.
    /// </summary>
    private static string Board() =>
        string.Join(";", BoardController.gemBoard.Cast<BaseGem?>().Select(g => g is null ? "-" : $"{g.type}@{g.position.x},{g.position.y}"));

    private void Key(uint keysym)
    {
        Skip.IfNot(X11Keys.Tap(keysym), "No XTest on this display.");
        // The key is handled in a later frame than the one it is sent in, so callers may check its
        // effect only after these.
        Frames(3);
    }

    private void PlayUntilIdle()
    {
        LoadPlayingScene();
        FramesUntil(() => Control(PlayingSceneUi.MainScreenName).GetComponent<CanvasGroup>()!.alpha >= 1f, 5f, "the title shows");
        game.StartGame();
        // A board still falling or swapping would change by itself and spoil the comparison, so
        // the wait asks for more than the Playing state.
        FramesUntil(() => GameController.state == GameState.Playing && !BoardController.updatingBoard && !TouchController.cancel, 10f, "the board waits for the player");
        Frames(120);
    }

    [SkippableFact]
    public void P_during_a_game_and_back_through_Example_gives_the_same_clock_and_board()
    {
        RequireWindow();
        backend.input.readKeyboard = true;
        try
        {
            PlayUntilIdle();
            // Draws the frame in which the clock's text is then looked up. Finding it there also
            // gives meaning to the later check that it is not drawn.
            Capture();
            string clock = UIController.instance!.timeLeftText!.text;
            Label(clock);
            string board = Board();

            Key(X11Keys.LetterP);
            FramesUntil(() => GameObject.Find(ParmsScene.CanvasName) is not null, 2f, "the parameter screen opens");
            // Long enough that a clock still running behind the parameter screen would show
            // another time on return.
            Frames(300);
            Capture("parms-over-game.png");
            Label("AppId");
            Assert.DoesNotContain(backend.renderer.lastFrame.labels, l => l.text == clock); // the game is not drawn under it

            // Leaves by a direct call. This leads to Example, whose game button then takes the
            // player back to the kept game.
            GameObject.Find(ParmsScene.CanvasName)!.GetComponent<ParmsSceneScript>()!.ExitScene();
            Frames(2);
            ClickAt(WindowCentre(GameObject.Find(ExampleScene.GameButtonName)!.GetComponent<Button>()!));
            Assert.Equal(GameState.Playing, GameController.state);
            Assert.Equal(board, Board());
            Capture("game-after-parms.png");
            Label(clock); // the clock moved at most the few frames since the way back
        }
        finally
        {
            backend.input.readKeyboard = false;
        }
    }

    [SkippableFact]
    public void Escape_shows_the_pause_screen_over_a_stopped_game_and_Escape_resumes()
    {
        RequireWindow();
        backend.input.readKeyboard = true;
        try
        {
            PlayUntilIdle();
            Key(X11Keys.Escape);
            PauseScreen pause = GameObject.Find(PlayingSceneUi.CanvasName)!.GetComponent<PauseScreen>()!;
            Assert.True(pause.isShown, "Escape did not pause the game.");
            float clock = GameController.timeLeft;
            string board = Board();
            Frames(240);
            Capture("pause-screen.png");
            foreach (string caption in new[] { PauseScreen.Title, PauseScreen.ResumeCaption, PauseScreen.SoundOnCaption, PauseScreen.QuitCaption })
                Label(caption);
            // Compared exactly, with no tolerance: not even one frame's time may pass during the
            // 240 paused frames.
            Assert.Equal(clock, GameController.timeLeft);
            Assert.Equal(board, Board());

            Key(X11Keys.Escape);
            Assert.False(pause.isShown);
            Frames(60);
            // An unchanged clock alone could also mean a game that had stopped for good, so the
            // time must fall once resumed.
            Assert.True(GameController.timeLeft < clock, "The clock does not run after the pause.");
        }
        finally
        {
            backend.input.readKeyboard = false;
        }
    }
}
