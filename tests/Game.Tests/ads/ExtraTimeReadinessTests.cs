/*
 * Drives the extra-time control of the playing scene through two ad scenarios in one test, first
 * without fill and then with it. After each switch it compares the control's ready flag, colour
 * and mark with what a press then does: a message that goes away, or a video. Settle must run
 * after a change of scenario, because the control follows the SDK only once finished loads have
 * been handed over in a frame.
 */
using Match3.Tests.Support;
using Platform.Ads;
using Platform.Ads.Desktop;

namespace Match3.Tests.Ads;

/// <summary>The +2:00 control tells the player whether a rewarded video is ready.</summary>
public sealed class ExtraTimeReadinessTests : PlayingSceneTest
{
    private const string ExtraTime = PlayingSceneUi.GameScreenName + "/" + PlayingSceneUi.ExtraTimeButtonName;

    private static DesktopMediationSdk desktop => MediationSdk.desktop!;

    [Fact]
    public void Without_a_video_the_control_is_greyed_and_marked_and_a_press_says_why_and_with_one_it_is_active()
    {
        // Chosen before the scene loads, so the loads of the start-up come back empty too.
        desktop.UseScenario(AdScenarioPresets.noFill with { latency = new(0, 0) });
        LoadPlayingScene();
        StartGameUntilPlaying();
        ExtraTimeReadiness readiness = Control(ExtraTime).GetComponent<ExtraTimeReadiness>()!;
        Image face = Control(ExtraTime).GetComponent<Image>()!;
        Color active = new(0.96f, 0.55f, 0.22f, 1f);
        Settle();

        Assert.False(readiness.isReady);
        Assert.NotEqual(active, face.color);
        Assert.Equal(ExtraTimeReadiness.LoadingMark, readiness.mark!.text);
        Click(ExtraTime);
        Engine.Step(1f / 60f);
        Assert.Equal(ExtraTimeReadiness.NotReadyMessage, readiness.message!.text);
        Assert.Contains("没准备好", Logs.DebugLines);
        Assert.True(Engine.StepUntil(() => readiness.message.text.Length == 0, ExtraTimeReadiness.MessageSeconds + 1f), "the message never went away");

        desktop.UseScenario(AdScenarioPresets.alwaysFills with { latency = new(0, 0) });
        Settle(); // a load already under way (the accounting's) ends as it was drawn: without fill
        SimpleSdkManager.instance!.LoadRewardAd(); // as the accounting asks for one
        Settle();

        Assert.True(readiness.isReady);
        Assert.Equal(active, face.color);
        Assert.Equal("", readiness.mark.text);
        // Opening the video must not pay the reward yet, so the clock may stand still but not
        // gain.
        float clock = GameController.timeLeft;
        Click(ExtraTime);
        Assert.NotNull(desktop.fullWindowAd); // a ready video plays, without the message
        Assert.Equal("", readiness.message.text);
        Assert.True(GameController.timeLeft <= clock);
    }

    private static void Settle()
    {
        // A frame that takes over one load's end may start another load, which the next round then
        // finishes.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(desktop.Settle());
            Engine.Step(1f / 60f);
        }
    }
}
