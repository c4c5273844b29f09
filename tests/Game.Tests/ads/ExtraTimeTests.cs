/*
 * Checks the extra-time control in the running scenes: a video watched to its end adds 120
 * seconds, while a skipped or missing one adds nothing. The first class starts a game in its
 * constructor and then drives the desktop SDK's full-window ad by hand, with Deliver passing the
 * SDK's events on to the game. Its static StartPlaying and Click also serve the second class,
 * which must set the fill rate to zero before it calls StartPlaying.
 */
using Match3.Tests.Ads.Support;
using Platform.Ads.Desktop;

namespace Match3.Tests.Ads;

/// <summary>Extra time: the game's control, the accounting's extra-time video and the clock, in the real scenes.</summary>
public sealed class ExtraTimeTests : AdTest
{
    private const string ExtraTimeButton = "GameScreen/ExtraTimeButton";

    public ExtraTimeTests() => StartPlaying();

    /// <summary>Loads the playing scene (which brings the advertising scene) and starts a game.</summary>
    internal static void StartPlaying()
    {
        SceneManager.LoadScene(PlayingScene.Name);
        Engine.Step(Frame); // the playing scene starts and asks for the advertising scene
        Engine.Step(Frame); // which starts in turn
        Click(PlayingSceneUi.MainScreenName + "/" + PlayingSceneUi.PlayButtonName);
        // The Playing state alone is not enough: while the board still updates or touches are
        // cancelled, the game does not count as playable here.
        Assert.True(Engine.StepUntil(() => GameController.state == GameState.Playing && !BoardController.updatingBoard && !TouchController.cancel, 30f), "the game never became playable");
    }

    [Fact]
    public void A_watched_video_adds_120_seconds_while_game_time_stands_still_under_it()
    {
        LoadVideo();
        GameController.timeLeft = 40f;

        Click(ExtraTimeButton);
        FullWindowAd video = desktop.fullWindowAd ?? throw new Xunit.Sdk.XunitException("the extra-time control opened no video");
        // Taken after the press, so two seconds of frames that leave it equal show that the open
        // video has stopped game time.
        float gameTime = Time.time;
        Engine.StepSeconds(2f);
        Assert.Equal(gameTime, Time.time);
        Assert.Equal(40f, GameController.timeLeft);

        // The end and its reward are delivered before the close, so the reward is known when the
        // video closes: 40 + 120 = 160. The tolerance of 0.1 allows for frames in which the clock
        // runs again.
        video.Advance(video.lengthSeconds);
        Deliver();
        Assert.True(video.Close());
        Deliver();

        Assert.Null(desktop.fullWindowAd);
        Assert.Equal(160f, GameController.timeLeft, 0.1f);
        Assert.Equal(1f, Time.timeScale);
        Assert.DoesNotContain(Logs.DebugLines, l => l.StartsWith("观看次数", StringComparison.Ordinal)); // not counted
    }

    [Fact]
    public void A_gem_held_when_the_video_opens_is_let_go()
    {
        LoadVideo();
        BaseGem gem = BoardController.gemBoard[2, 2]!;
        Vector3 onGem = Camera.main!.WorldToScreenPoint(gem.transform.position);
        InputFeed.SetMouse(new Vector2(onGem.x, onGem.y), left: true);
        Engine.Step(Frame);
        Assert.NotNull(TouchController.instance!.elementClicked);

        // The mouse button is still held down in the input feed, so only the opening video can
        // account for the gem being let go.
        AdManager.instance!.PlayReliveVideoAd(_ => { });
        Engine.Step(Frame);

        Assert.NotNull(desktop.fullWindowAd);
        Assert.Null(TouchController.instance.elementClicked);
    }

    [Fact]
    public void A_skipped_video_adds_nothing()
    {
        LoadVideo();
        GameController.timeLeft = 40f;

        Click(ExtraTimeButton);
        FullWindowAd video = desktop.fullWindowAd!;
        Assert.False(video.Skip()); // not offered yet
        // Skip returns false until this much of the video has played; advancing by exactly that
        // time is enough.
        video.Advance(desktop.settings.skipAfterSeconds);
        Assert.True(video.Skip());
        Deliver();

        Assert.Equal(40f, GameController.timeLeft, 0.1f);
    }

    [Theory]
    [InlineData(true, "加时 True")]
    [InlineData(false, "结束 False")]
    public void The_accountings_own_extra_time_callback_only_writes_its_line(bool isReward, string line)
    {
        AdManager.instance!.OnReliveAdFinish(isReward);

        Assert.Contains(line, Logs.DebugLines);
    }

    internal static void Click(string path)
    {
        // The path is relative to the canvas, and a wrong one fails here with a null reference.
        // The click goes through the event system at the control's centre on the screen, not
        // straight to its handler.
        Vector2 centre = GameObject.Find(PlayingSceneUi.CanvasName)!.transform.Find(path)!.gameObject.GetComponent<RectTransform>()!.screenRect.center;
        EventSystem.current!.Click(centre);
    }
}

/// <summary>Extra time while no ad network fills: the accounting's own loads come back empty too.</summary>
public sealed class ExtraTimeWithoutFillTests : AdTest
{
    public ExtraTimeWithoutFillTests()
    {
        // Set before the scenes load, so that no load made during the start-up can leave a video
        // ready.
        desktop.settings.fillRate = 0d;
        ExtraTimeTests.StartPlaying();
    }

    [Fact]
    public void With_no_video_ready_the_control_loads_one_and_nothing_else_happens()
    {
        GameController.timeLeft = 40f;
        // Counted before the press, because the start-up may have asked for loads of its own; the
        // difference of one belongs to the press.
        int loads = RewardedLoads();

        ExtraTimeTests.Click("GameScreen/ExtraTimeButton");
        Assert.Equal(loads + 1, RewardedLoads());
        Deliver();

        Assert.Contains("没准备好", Logs.DebugLines);
        Assert.Null(desktop.fullWindowAd);
        // Half a second allows for the frames run since the press, while the upper bound shows
        // that no time was added.
        Assert.InRange(GameController.timeLeft, 39.5f, 40f);
    }

    /// <summary>
    /// Counts requests and not fills, so a load that comes back empty still counts.
    /// </summary>
    private static int RewardedLoads() => desktop.record.calls.Count(c => c.format == AdFormat.RewardedVideo && c.operation == "Load");
}
