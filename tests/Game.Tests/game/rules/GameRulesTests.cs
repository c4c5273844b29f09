/*
 * Drives real games by setting the static score, goal, clock and board flag, then stepping frames
 * and reading what the controller made of them. Each test starts from the title screen that the
 * constructor has brought in. Most of the rules act on a frame: after a value is set, at least one
 * step is needed before the goal, the clock or the state answers. A game ends only with the clock
 * at zero and the board settled, so tests that end one wait for an idle board or hold it busy on
 * purpose.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Rules;

/// <summary>The rules of a game on the real playing scene: the clock, the goal steps, game over and extra time.</summary>
public sealed class GameRulesTests : PlayingSceneTest
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each one gets its own freshly loaded
    /// scene.
    /// </summary>
    public GameRulesTests()
    {
        LoadPlayingScene();
        Run(1f); // the title screen has faded in
    }

    [Fact]
    public void A_new_game_starts_at_zero_with_goal_50_and_two_minutes_and_the_clock_waits_for_the_board()
    {
        Click("MainScreen/PlayButton");

        Assert.Equal((0, 50, 120f), (GameController.score, GameController.currentGoalScore, GameController.timeLeft));
        Assert.Equal(("0", "/50", "02:00"), (ui.scoreText!.text, ui.goalScoreText!.text, ui.timeLeftText!.text));
        float clicked = Time.time;

        // One second for the screens to change, then the rows drop in (6 rows at fall speed 10): 1.6 s in all.
        Assert.True(Engine.StepUntil(() => GameController.state == GameState.Playing, 5f));
        // Time moves in whole frames, so the start may be seen a frame early or up to two late.
        Assert.InRange(Time.time - clicked, 1.6f - Frame, 1.6f + 2 * Frame);
        // Exactly 120: the frame that starts play takes nothing off the clock yet.
        Assert.Equal(120f, GameController.timeLeft);
        Assert.True(BoardController.GetGem(0, 0).IsAlive());

        Run(1f);
        Assert.Equal(119f, GameController.timeLeft, 0.02f);
        Assert.Equal("01:59", ui.timeLeftText.text);
    }

    /// <summary>
    /// Each goal is 2.5 times the last, without the fraction: 125 gives 312.5, which becomes 312,
    /// and 312 then gives 780. The score is set equal to the goal, so reaching it is enough.
    /// </summary>
    [Theory]
    [InlineData(50, 125)]
    [InlineData(125, 312)]
    [InlineData(312, 780)]
    [InlineData(780, 1950)]
    [InlineData(1950, 4875)]
    public void Reaching_the_goal_raises_it_two_and_a_half_times_and_sets_the_clock_back_to_120(int goal, int next)
    {
        StartGameUntilPlaying();
        GameController.currentGoalScore = goal;
        GameController.timeLeft = 10f;

        GameController.score = goal;
        Engine.Step(Frame);

        Assert.Equal(next, GameController.currentGoalScore);
        Assert.Equal(120f, GameController.timeLeft);
        Assert.Equal("/" + next, ui.goalScoreText!.text);
    }

    [Fact]
    public void A_score_past_several_goals_raises_the_goal_one_step_a_frame_each_time_resetting_the_clock()
    {
        StartGameUntilPlaying();
        // Past 50, 125, 312 and 780 but short of 1950, so four frames raise the goal and the fifth
        // leaves it alone.
        GameController.score = 1000;

        var goals = new List<int>();
        for (int frame = 0; frame < 5; frame++)
        {
            // Set low again before each frame, so that a reset to 120 shows. On the fifth frame
            // nothing resets it and it just loses the frame's time.
            GameController.timeLeft = 5f;
            Engine.Step(Frame);
            goals.Add(GameController.currentGoalScore);
            Assert.Equal(frame < 4 ? 120f : 5f - Frame, GameController.timeLeft, 1e-4f);
        }
        Assert.Equal([125, 312, 780, 1950, 1950], goals);
    }

    [Fact]
    public void The_clock_at_zero_ends_the_game_only_once_the_board_has_settled()
    {
        StartGameUntilPlaying();
        StepUntilBoardIdle();
        // A copy of the references, so the same gems can still be checked after the board has let
        // go of them.
        BaseGem?[] gems = [.. BoardController.gemBoard];

        // Holds the board busy by hand. The clock runs out after 0.1 s of the 0.5 s and must stop
        // at exactly 0, not go below it, while the ending waits.
        BoardController.updatingBoard = true; // a cascade is running
        GameController.timeLeft = 0.1f;
        Run(0.5f);
        Sequence waiting = game.gameOver!;
        game.GameOver();
        Run(0.5f);

        Assert.Equal(GameState.Playing, GameController.state);
        Assert.Equal(0f, GameController.timeLeft);
        Assert.Same(waiting, game.gameOver); // called every frame and once more by hand: still the one sequence
        Assert.True(waiting.isRunning);
        Assert.NotEqual("Game Over", ui.msgText!.text);
        Assert.All(gems, gem => Assert.True(gem.IsAlive()));

        BoardController.updatingBoard = false;
        // One frame with the board free is enough to end the game.
        Engine.Step(Frame);
        Assert.Equal(GameState.Menu, GameController.state);
        Assert.Equal("Game Over", ui.msgText.text);
        Assert.True(TouchController.cancel);

        // The gems vanish (0.3 s), half a second later the title screen comes back.
        Run(0.3f + Frame);
        Assert.All(gems, gem => Assert.False(gem.IsAlive()));
        // About 0.75 s after the end, just short of the 0.8 s at which the screens start to
        // change, so the game screen is still fully opaque. The next 0.1 s takes it past that
        // point.
        Run(0.45f);
        Assert.Same(ui.gameScreen, ui.currentScreen);
        Assert.Equal(1f, ui.gameScreen!.alpha);
        Run(0.1f);
        Assert.True(ui.gameScreen.alpha < 1f);
        Assert.Null(game.gameOver);
        Run(1f);
        Assert.Same(ui.mainScreen, ui.currentScreen);
    }

    /// <summary>
    /// Both ways lead to 120 seconds: the reward adds 120 to a clock at 0, and reaching the goal
    /// sets the clock to 120. Either must call off the ending that is already waiting.
    /// </summary>
    [Theory]
    [InlineData("reward")]
    [InlineData("goal")]
    public void Time_added_while_game_over_waits_for_the_board_lets_the_game_go_on_with_120_seconds(string how)
    {
        StartGameUntilPlaying();
        StepUntilBoardIdle();
        BoardController.updatingBoard = true;
        GameController.timeLeft = 0f;
        Engine.Step(Frame);
        Assert.True(game.gameOver!.isRunning);

        if (how == "reward")
            game.PlayFinish(true);
        else
            GameController.score = GameController.currentGoalScore; // the cascade reached the goal
        // The board is still busy for this frame, so the game takes in the new time before the
        // ending could go through. Freeing the board first would let the end and the added time
        // race.
        Engine.Step(Frame);
        BoardController.updatingBoard = false;
        Run(1f);

        Assert.Equal(GameState.Playing, GameController.state);
        Assert.Null(game.gameOver);
        // The wider tolerance leaves room for the extra frame stepped before the run.
        Assert.Equal(119f, GameController.timeLeft, 0.05f);
        Assert.True(BoardController.GetGem(0, 0).IsAlive());
    }

    /// <summary>
    /// 35.5 + 120 = 155.5. No frame is stepped, so PlayFinish itself changes the clock and the
    /// values compare exactly.
    /// </summary>
    [Theory]
    [InlineData(true, 155.5f)]
    [InlineData(false, 35.5f)]
    public void A_finished_video_adds_two_minutes_only_when_it_was_rewarded(bool isReward, float expected)
    {
        StartGameUntilPlaying();
        GameController.timeLeft = 35.5f;

        game.PlayFinish(isReward);

        Assert.Equal(expected, GameController.timeLeft);
    }

    [Fact]
    public void A_reward_after_the_game_is_over_sets_the_clock_but_does_not_resume_play()
    {
        StartGameUntilPlaying();
        StepUntilBoardIdle();
        GameController.timeLeft = 0f;
        // Waits for the ending sequence to be gone as well, so the reward cannot be taken for one
        // that calls it off.
        Assert.True(Engine.StepUntil(() => GameController.state == GameState.Menu && game.gameOver is null, 5f));

        game.PlayFinish(true);
        Run(1f);

        Assert.Equal(GameState.Menu, GameController.state);
        // Still the full 120 after a second: the clock does not run on the title.
        Assert.Equal(120f, GameController.timeLeft);
    }

    [Fact]
    public void The_high_score_rises_as_soon_as_the_score_passes_it_and_survives_a_restart()
    {
        GameController.highscore = 40;
        StartGameUntilPlaying();

        GameController.score = 30;
        // 30 does not pass the best of 40, so the stored value stays. 45 does, and is stored at
        // once, without a frame.
        Assert.Equal(40, Prefs.GetInt(GameController.HighScoreKey));
        GameController.score = 45;
        Assert.Equal(45, Prefs.GetInt(GameController.HighScoreKey));
        Assert.Equal("High Score: 45", ui.highscoreText!.text);

        // The program saves the store when it ends; the next start reads the same file.
        Prefs.Save();
        Assert.Equal(45, new KeyValueStore(StorePath).GetInt(GameController.HighScoreKey));
        // Takes the place of a restart: what the first run held in memory is gone. The store has
        // to be opened and the content registered again before the scene loads, because the scene
        // shows the stored best when it starts.
        Engine.Reset();
        UseClosedReportServer();
        Prefs.Open(StorePath);
        GameContent.Register();
        LoadPlayingScene();
        Assert.Equal("High Score: 45", ui.highscoreText!.text);
    }

    [Fact]
    public void A_second_game_starts_with_an_empty_message_line_and_no_gain_as_the_first_does()
    {
        Click("MainScreen/PlayButton");
        Assert.Equal(("+0", "", ""), (ui.comboScoreText!.text, ui.comboMultiplierText!.text, ui.msgText!.text));
        Assert.True(Engine.StepUntil(() => GameController.state == GameState.Playing, 5f));
        StepUntilBoardIdle();
        // Keeps 279 below the goal. Against the first goal of 50 it would reset the clock, and the
        // game would not end.
        GameController.currentGoalScore = 780;
        // Leaves a multiplier behind, so the second game has something to clear.
        BoardController.matchCounter = 2;
        GameController.score = 279;
        GameController.timeLeft = 0f;
        Assert.True(Engine.StepUntil(() => ui.currentScreen == ui.mainScreen && ui.mainScreen!.alpha >= 1f, 10f), "the game did not end");
        Assert.Equal("Game Over", ui.msgText!.text);

        Click("MainScreen/PlayButton");

        Assert.Equal(("+0", "", ""), (ui.comboScoreText!.text, ui.comboMultiplierText!.text, ui.msgText!.text));
        Assert.Equal(("0", 0), (ui.scoreText!.text, BoardController.matchCounter));
    }

    /// <summary>
    /// Presses at three stages: during the fade, with the title hidden, and by calling StartGame
    /// directly, which goes past the button.
    /// </summary>
    [Fact]
    public void A_second_press_of_play_while_the_game_starts_fills_no_second_board()
    {
        Click("MainScreen/PlayButton");
        Run(0.2f);
        Click("MainScreen/PlayButton"); // the title is still fading out
        StepUntilBoardIdle();
        Run(3f);
        Click("MainScreen/PlayButton"); // the title is hidden now; a press reaching the controller is ignored too
        game.StartGame();
        Run(2f);

        // The menu gem is a BaseGem too and is left out of the count. What remains must be exactly
        // one board, width times height; a second fill would give more.
        int boardGems = GameObject.FindObjectsOfType<BaseGem>().Count(gem => !ReferenceEquals(gem, game.gem));
        Assert.Equal(BoardController.width * BoardController.height, boardGems);
    }
}
