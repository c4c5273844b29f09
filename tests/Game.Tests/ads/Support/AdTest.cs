using Match3.Tests.Support;
using Platform.Ads;
using Platform.Ads.Desktop;

namespace Match3.Tests.Ads.Support;

/// <summary>
/// Base of the advertising tests: the real advertising scene over the desktop ad SDK, whose loads
/// answer without delay here. Its events are raised on the SDK's own thread; <see cref="Deliver"/>
/// waits for that thread and steps a frame, in which the frame loop hands them to the ad units.
/// </summary>
public abstract class AdTest : GameTest
{
    protected const float Frame = 1f / 60f;
    protected const string Rewarded = "2345286169987682";

    protected AdTest()
    {
        GameContent.Register();
        desktop.settings.loadLatencySeconds = 0f;
        desktop.settings.seed = 7;
    }

    protected static DesktopMediationSdk desktop => MediationSdk.desktop!;

    protected static SimpleSdkManager facade => SimpleSdkManager.instance!;

    protected static TobidSdk tobid => (TobidSdk)facade.adsSdk!;

    /// <summary>Loads the advertising scene; <paramref name="configure"/> sets the facade up before it starts in the next frame.</summary>
    protected static void LoadAdScene(Action<SimpleSdkManager>? configure = null)
    {
        SceneManager.LoadScene(SdkScene.Name, LoadSceneMode.Additive);
        configure?.Invoke(SimpleSdkManager.instance!);
        Engine.Step(Frame);
    }

    /// <summary>Lets the SDK's thread raise what is due, then steps the frames that deliver it.</summary>
    protected static void Deliver()
    {
        for (int i = 0; i < 3; i++)
        {
            Assert.True(desktop.Settle(), "the ad SDK's thread did not settle");
            Engine.Step(Frame);
        }
    }

    /// <summary>A statistics panel with its status and message lines.</summary>
    protected static VipPanel AddPanel()
    {
        var panelObject = new GameObject("VipPanel");
        VipPanel panel = panelObject.AddComponent<VipPanel>();
        panel.adStatusText = new GameObject("adStatusText").AddComponent<Text>();
        panel.adMessageText = new GameObject("adMessageText").AddComponent<Text>();
        return panel;
    }

    /// <summary>Loads the rewarded placement until it is ready.</summary>
    protected static void LoadVideo()
    {
        tobid.LoadRewardAd();
        Deliver();
        Assert.True(tobid.IsRewardAdReady(), "no rewarded video loaded");
    }

    /// <summary>Plays the video on the screen to its end.</summary>
    protected static FullWindowAd WatchToEnd()
    {
        FullWindowAd ad = desktop.fullWindowAd ?? throw new InvalidOperationException("No video covers the window.");
        ad.Advance(ad.lengthSeconds);
        Deliver();
        return ad;
    }
}
