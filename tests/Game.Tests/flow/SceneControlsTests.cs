using Match3.Tests.Support;

namespace Match3.Tests.Flow;

/// <summary>The scene's controls, pressed through the pointer as a player presses them.</summary>
public sealed class SceneControlsTests : PlayingSceneTest
{
    private const string PlayButton = "MainScreen/PlayButton";
    private const string ExtraTimeButton = "GameScreen/ExtraTimeButton";

    public SceneControlsTests()
    {
        LoadPlayingScene();
        Run(1f);
    }

    [Fact]
    public void A_held_button_drops_its_caption_and_clicks_and_its_release_lifts_it()
    {
        Text caption = Control(PlayButton + "/Label").GetComponent<Text>()!;
        // Press and release use this same point, so together they count as a click on the button.
        Vector2 point = Control(PlayButton).GetComponent<RectTransform>()!.screenRect.center;
        // The caption moves vertically, from -20 while held to 10 when released; its horizontal
        // offset must stay what it was.
        float x = caption.rectTransform.offsetMin.x;

        EventSystem.current!.PointerDown(point);
        Assert.Equal(new Vector2(x, -20f), caption.rectTransform.offsetMin);
        Assert.Same(GameData.GetAudioClip("click"), sound.sfxSource!.clip);
        Assert.True(sound.sfxSource.isPlaying);

        EventSystem.current.PointerUp(point);
        Assert.Equal(new Vector2(x, 10f), caption.rectTransform.offsetMin);
        Assert.Equal("02:00", ui.timeLeftText!.text); // the click started a game
    }

    [Fact]
    public void Extra_time_without_an_advertising_layer_does_nothing_and_fails_nowhere()
    {
        StartGameUntilPlaying();
        StepUntilBoardIdle();
        // Set once the board is idle, so the one frame stepped after the click is all that may
        // come off: a reward would show as added time.
        GameController.timeLeft = 50f;

        Click(ExtraTimeButton);
        Engine.Step(Frame);

        Assert.Equal(50f - Frame, GameController.timeLeft, 1e-4f);
        Assert.Empty(Logs.ErrorLines);
    }

    [Fact]
    public void Extra_time_asks_the_advertising_layer_for_a_video_whose_reward_adds_two_minutes()
    {
        var ads = new RecordedVideoAds();
        AdLayer.accounting = ads;
        StartGameUntilPlaying();
        StepUntilBoardIdle();

        Click(ExtraTimeButton);
        // The click hands over one callback and grants nothing by itself; the reward waits until
        // the video reports back.
        Assert.Single(ads.callBacks);
        // Set after the click and followed by no engine step, so the sum is exact: 35.5 + 120 =
        // 155.5.
        GameController.timeLeft = 35.5f;
        ads.callBacks[0](true);

        Assert.Equal(155.5f, GameController.timeLeft);
    }

    [Fact]
    public void The_mute_switch_mutes_and_unmutes_the_sound()
    {
        Click("MuteToggle");
        Assert.True(SoundController.soundMuted);
        Assert.True(sound.musicSource!.mute);

        Click("MuteToggle");
        Assert.False(SoundController.soundMuted);
        Assert.False(sound.musicSource.mute);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_title_screen_shows_the_statistics_panel_only_when_the_ad_facade_offers_it(bool isVip)
    {
        var panelObject = new GameObject("VipPanel");
        // Starts hidden, so the true case needs ShowGemMenu to activate it and the false case
        // needs it left alone.
        panelObject.SetActive(false);
        AdLayer.statisticsPanel = panelObject.AddComponent<PanelStandIn>();
        AdLayer.facade = new VipSwitch(isVip);

        GameController.ShowGemMenu(true);

        Assert.Equal(isVip, panelObject.activeSelf);
    }

    /// <summary>Stands in for the ad accounting: keeps the callbacks it is given, as a video that is still showing.</summary>
    private sealed class RecordedVideoAds : IReliveVideoAd
    {
        public List<Action<bool>> callBacks { get; } = [];

        /// <summary>
        /// Does not call back at once, which lets the test choose when the video ends and with what
        /// result.
        /// </summary>
        public void PlayReliveVideoAd(Action<bool> callBack) => callBacks.Add(callBack);
    }

    private sealed record VipSwitch(bool isVip) : IVipSwitch;

    private sealed class PanelStandIn : Component;
}
