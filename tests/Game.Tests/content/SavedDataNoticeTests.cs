/*
 * Checks that the title screen shows a notice when scores cannot be stored and an empty text
 * otherwise. One test makes the data folder unusable before the scene loads; the other breaks the
 * save in mid-game, so the text has to change on the way back to the menu. NoticeText finds a
 * control of the loaded scene, so it is read only after loading and stepping.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Content;

/// <summary>The title screen tells the player when scores will not be kept.</summary>
public sealed class SavedDataNoticeTests : PlayingSceneTest
{
    private static string NoticeText => Control(PlayingSceneUi.MainScreenName + "/" + SavedDataNotice.Name).GetComponent<Text>()!.text;

    [Theory]
    [InlineData(true, "")]
    [InlineData(false, SavedDataNotice.Notice)]
    public void The_title_says_scores_will_not_be_kept_only_when_the_data_folder_cannot_be_written(bool writable, string expected)
    {
        if (!writable)
        {
            // A plain file takes the folder's path, so prefs.json cannot be created beneath it.
            // CheckWritable confirms the obstacle before the scene loads.
            string notAFolder = Path.Combine(TempFolder, "data");
            File.WriteAllText(notAFolder, "a file where the data folder should be");
            Assert.NotNull(Prefs.Open(Path.Combine(notAFolder, "prefs.json")).CheckWritable());
        }

        LoadPlayingScene();
        Run(1f);

        Assert.Equal(expected, NoticeText);
    }

    [Fact]
    public void A_save_that_fails_after_a_game_brings_the_notice_to_the_title()
    {
        LoadPlayingScene();
        Run(1f);
        StartGameUntilPlaying();
        StepUntilBoardIdle();
        Directory.CreateDirectory(StorePath); // the file's place is taken: the game-over save fails
        GameController.score = 40; // a new best, below the goal
        GameController.timeLeft = 0f;
        Assert.True(Engine.StepUntil(() => GameController.state == GameState.Menu && game.gameOver is null, 5f));
        Run(1f);

        Assert.Equal(SavedDataNotice.Notice, NoticeText);
        Assert.Contains(StorePath, Assert.Single(ErrorLinesButReports));
    }
}
