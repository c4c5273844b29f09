/*
 * Compares the store in memory with the file on disk to find out when a best score is written. The
 * constructor puts a best of 40 in both before the scene loads, and the tests then end games with
 * scores above or below the best. Scores stay under the first goal of 50, so that an empty clock
 * really ends the game.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Rules;

/// <summary>A new best is written to disk when its game ends, so a crash after the game cannot take it.</summary>
public sealed class HighScoreSaveTests : PlayingSceneTest
{
    public HighScoreSaveTests()
    {
        Prefs.SetInt(GameController.HighScoreKey, 40);
        Prefs.Save();
        LoadPlayingScene();
        Run(1f);
    }

    /// <summary>
    /// Opens the file anew at each read, so it sees what is on disk and not what Prefs holds in
    /// memory.
    /// </summary>
    private int SavedHighScore => new KeyValueStore(StorePath).GetInt(GameController.HighScoreKey);

    [Theory]
    [InlineData(45, 45)]
    [InlineData(30, 40)]
    public void The_store_is_saved_when_a_game_with_a_new_best_ends_and_not_point_by_point(int reached, int savedAfterTheGame)
    {
        StartGameUntilPlaying();
        StepUntilBoardIdle();
        GameController.score = reached;
        Run(0.5f);
        Assert.Equal(40, SavedHighScore); // nothing written while the game runs

        GameController.timeLeft = 0f;
        // Waits until the ending sequence is over too, since the save belongs to the end of the
        // game.
        Assert.True(Engine.StepUntil(() => GameController.state == GameState.Menu && game.gameOver is null, 5f));

        Assert.Equal(savedAfterTheGame, SavedHighScore);
        Assert.Empty(ErrorLinesButReports);
    }

    [Fact]
    public void A_second_game_that_does_not_beat_the_new_best_saves_nothing_more()
    {
        StartGameUntilPlaying();
        StepUntilBoardIdle();
        GameController.score = 45;
        GameController.timeLeft = 0f;
        Assert.True(Engine.StepUntil(() => GameController.state == GameState.Menu && game.gameOver is null, 5f));
        // A marker that is only in memory. Any save at the end of the second game would carry it
        // into the file, so its absence there shows that none was made; the score alone would be
        // 45 either way.
        Prefs.SetString("unsaved", "changed after the first game");
        Run(1f); // the title screen fades in

        StartGameUntilPlaying();
        StepUntilBoardIdle();
        GameController.score = 44;
        GameController.timeLeft = 0f;
        Assert.True(Engine.StepUntil(() => GameController.state == GameState.Menu && game.gameOver is null, 5f));

        var saved = new KeyValueStore(StorePath);
        Assert.Equal(45, saved.GetInt(GameController.HighScoreKey));
        Assert.False(saved.HasKey("unsaved"));
    }
}
