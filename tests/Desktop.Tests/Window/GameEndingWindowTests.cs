/*
 * Plays a game to its end in the real window and checks the texts drawn there. The test starts
 * from a high score of 0, sets the score and the remaining time directly, and waits for GameEnding
 * to show and then to go. The order matters, because the ending's labels are read while it is
 * shown and the title's only after it has gone.
 */
using Match3.Board;
using Match3.Content;
using Match3.Desktop.Tests.Support;
using Match3.Game.Rules;
using Match3.Game.Screens;
using Platform.UI;

namespace Match3.Desktop.Tests.Window;

/// <summary>The end of a game in the real window: the score and "New best!" large over the board, then the title with the last score.</summary>
public sealed class GameEndingWindowTests(WindowFixture fixture) : WindowTest(fixture)
{
    [SkippableFact]
    public void A_new_best_shows_large_over_the_board_without_the_extra_time_control_then_the_title_shows_the_last_score()
    {
        RequireWindow();
        LoadPlayingScene();
        GameController.highscore = 0;
        FramesUntil(() => Control(PlayingSceneUi.MainScreenName).GetComponent<CanvasGroup>()!.alpha >= 1f, 5f, "the title shows");
        game.StartGame();
        // Score and time are set only once play has begun, the board is at rest and touches are no
        // longer cancelled.
        FramesUntil(() => GameController.state == GameState.Playing && !BoardController.updatingBoard && !TouchController.cancel, 10f, "the board waits for the player");
        GameController.score = 42;
        // With no time left the game ends by itself, and 42 beats the high score of 0.
        GameController.timeLeft = 0f;
        FramesUntil(() => GameEnding.instance!.isShown, 3f, "the game ends");
        Frames(20);

        Capture("game-ending.png");
        Match3.Desktop.Drawing.DrawnLabel score = Label("Score: 42");
        Match3.Desktop.Drawing.DrawnLabel best = Label(GameEnding.NewBest);
        Assert.True(score.rect.Height >= 40f, $"The final score is drawn {score.rect.Height} px high.");
        // Y grows downwards, so "New best!" must lie below the score.
        Assert.True(best.rect.Y > score.rect.Y);
        Assert.DoesNotContain(backend.renderer.lastFrame.labels, l => l.text == PlayingSceneUi.ExtraTimeCaption);

        FramesUntil(() => !GameEnding.instance!.isShown, 6f, "the title has come in");
        Capture("title-after-game.png");
        Label("Last Score: 42");
        Label("High Score: 42");
    }
}
