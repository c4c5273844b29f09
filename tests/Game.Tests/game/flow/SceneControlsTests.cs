/*
 * Presses the title's play button and the mute switch, and checks that the statistics panel
 * follows the advertising facade. The constructor loads the playing scene and runs it for a
 * second, so the tests start on the title screen. The panel test uses the SimpleSdkManager that
 * arrives with the advertising scene, so it has to wait for that object before setting isVip.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Flow;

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
        Vector2 point = Control(PlayButton).GetComponent<RectTransform>()!.screenRect.center;
        // Kept to show that holding the button shifts the caption vertically, to -20 and back to
        // 10, and not sideways.
        float x = caption.rectTransform.offsetMin.x;

        // Caption and click sound already react to the press; the game starts with the release.
        EventSystem.current!.PointerDown(point);
        Assert.Equal(new Vector2(x, -20f), caption.rectTransform.offsetMin);
        Assert.Same(GameData.GetAudioClip("click"), sound.sfxSource!.clip);
        Assert.True(sound.sfxSource.isPlaying);

        EventSystem.current.PointerUp(point);
        Assert.Equal(new Vector2(x, 10f), caption.rectTransform.offsetMin);
        Assert.Equal("02:00", ui.timeLeftText!.text); // the click started a game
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
        // The manager appears some frames after the playing scene, so up to a second is allowed;
        // without this wait the next line could meet null.
        Assert.True(Engine.StepUntil(() => SimpleSdkManager.instance is not null, 1f), "the advertising scene never loaded");
        SimpleSdkManager.instance!.isVip = isVip;
        var panelObject = new GameObject("VipPanel");
        panelObject.AddComponent<VipPanel>();
        // Hidden before the call, so the true case passes only if ShowGemMenu activates the panel.
        panelObject.SetActive(false);

        GameController.ShowGemMenu(true);

        Assert.Equal(isVip, panelObject.activeSelf);
    }
}
