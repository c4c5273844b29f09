/*
 * Plays short games to a chosen score and checks what is shown from the moment the game ends until
 * the title is back. PlayTo drives the game to its end and returns while the banner is still up;
 * the tests then step on until the banner goes. Scores are set directly, with no gems matched.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Rules;

/// <summary>The end of a game: its score large over the board, "New best!" when it is one, and the last score on the title.</summary>
public sealed class GameEndingTests : PlayingSceneTest
{
    private static GameEnding ending => GameEnding.instance!;

    /// <summary>
    /// Needs a loaded scene and a finalScore below the first goal of 50: reaching the goal would
    /// set the clock back to 120 and the game would not end. The board is idle first, because the
    /// end waits for it.
    /// </summary>
    private static void PlayTo(int finalScore)
    {
        StartGameUntilPlaying();
        StepUntilBoardIdle();
        GameController.score = finalScore;
        GameController.timeLeft = 0f;
        Assert.True(Engine.StepUntil(() => GameController.state == GameState.Menu, 10f), "the game did not end");
    }

    [Theory]
    [InlineData(0, 40, "New best!")]
    [InlineData(60, 40, "")]
    public void The_final_score_shows_over_the_board_until_the_title_is_in_with_New_best_only_for_a_new_best(int best, int finalScore, string bestLine)
    {
        LoadPlayingScene();
        // Set before the score, which is measured against it: 40 beats 0 but not 60.
        GameController.highscore = best;
        PlayTo(finalScore);

        Assert.True(ending.isShown);
        Assert.Equal("Score: " + finalScore, ending.scoreText!.text);
        Assert.Equal(bestLine, ending.bestText!.text);
        Assert.Equal("Game Over", ui.msgText!.text);
        Assert.False(Control(PlayingSceneUi.GameScreenName + "/" + PlayingSceneUi.ExtraTimeButtonName).activeSelf); // extra time can no longer act

        Assert.True(Engine.StepUntil(() => !ending.isShown, 10f), "the banner never went");
        Assert.Same(ui.mainScreen, ui.currentScreen);
        // The banner stays until the title is fully opaque, so the two never leave a gap.
        Assert.True(ui.mainScreen!.alpha >= 1f);
        Assert.Equal("Last Score: " + finalScore, Control(PlayingSceneUi.MainScreenName + "/" + GameEndingUi.LastScoreName).GetComponent<Text>()!.text);
        Assert.Equal("High Score: " + Math.Max(best, finalScore), ui.highscoreText!.text);
    }

    [Fact]
    public void The_title_has_no_last_score_before_a_game_and_a_new_game_brings_extra_time_back()
    {
        LoadPlayingScene();
        Assert.Equal(string.Empty, Control(PlayingSceneUi.MainScreenName + "/" + GameEndingUi.LastScoreName).GetComponent<Text>()!.text);
        Assert.False(ending.isShown);
        PlayTo(12);
        // The next game starts with the banner already gone, so the last check is about the new
        // game alone.
        Assert.True(Engine.StepUntil(() => !ending.isShown, 10f));

        StartGameUntilPlaying();
        Assert.True(Control(PlayingSceneUi.GameScreenName + "/" + PlayingSceneUi.ExtraTimeButtonName).activeSelf);
        Assert.False(ending.isShown);
    }
}
