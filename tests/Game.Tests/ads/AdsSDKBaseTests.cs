/*
 * Pins down what AdsSDKBase does when no real SDK stands behind it, using a subclass that adds
 * nothing. Init copies some ids from a configuration, while the load, show, hide and readiness
 * methods do nothing and report nothing, so a game without ads can call them freely.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Ads;

public class AdsSDKBaseTests : GameTest
{
    private sealed class BareSdk : AdsSDKBase
    {
    }

    /// <summary>
    /// The two ids set here stand for values configured on the component, so that a test can tell
    /// whether Init overwrote them.
    /// </summary>
    private static BareSdk NewSdk()
    {
        BareSdk sdk = new GameObject("Ads").AddComponent<BareSdk>();
        sdk.BannerAdId = "banner-setting";
        sdk.IntersititialAdId = "interstitial-setting";
        return sdk;
    }

    [Fact]
    public void Init_takes_the_application_and_rewarded_ids_but_not_the_banner()
    {
        BareSdk sdk = NewSdk();
        var config = new AdConfig { AppID = "app-1", RewardedAdid = "reward-1", BannerAdid = "banner-from-config" };

        sdk.Init(config);

        Assert.Equal(("app-1", "reward-1"), (sdk.AppId, sdk.RewardedAdid));
        // The configuration carries its own banner id, yet the component's setting stays in force.
        Assert.Equal(("banner-setting", "interstitial-setting"), (sdk.BannerAdId, sdk.IntersititialAdId));
        Assert.Empty(Logs.DebugLines);
    }

    [Fact]
    public void Init_without_a_configuration_logs_it_and_changes_nothing()
    {
        BareSdk sdk = NewSdk();
        sdk.RewardedAdid = "kept";

        sdk.Init(null);
        sdk.Init();

        // Two calls but one line: just one of the two forms of Init logs the missing
        // configuration, and the exact list would fail if both did.
        Assert.Equal(["初始化配置为空"], Logs.DebugLines);
        Assert.Equal(("", "kept"), (sdk.AppId, sdk.RewardedAdid));
    }

    [Fact]
    public void Without_an_sdk_behind_it_nothing_is_ever_ready_and_no_callback_comes()
    {
        BareSdk sdk = NewSdk();
        int callbacks = 0;
        void CallBack(bool rewarded) => callbacks++;

        sdk.LoadRewardAd();
        sdk.LoadAutoRewardAd();
        sdk.LoadFullScreenAd();
        sdk.LoadInterstitialAd();
        sdk.LoadBannerAd();
        sdk.LoadSplashAd();
        sdk.LoadNativeAd();
        sdk.ShowRewardAd("");
        sdk.ShowAutoRewardAd("");
        sdk.ShowRewardAd("", CallBack);
        sdk.ShowAutoRewardAd("", CallBack);
        sdk.ShowFullScreenAd("");
        sdk.ShowFullScreenAd("", CallBack);
        sdk.ShowInterstitialAd("");
        sdk.ShowInterstitialAd("", CallBack);
        sdk.ShowBannerAd("");
        sdk.HideBannerAd("");
        sdk.RemoveBannerAd("");
        sdk.ShowSplashAd("");
        sdk.ShowNativeAd("");
        sdk.HideNativeAd("");
        sdk.RemoveNativeAd("");
        // Lets a second of game time pass, so that a callback coming late would be counted too.
        Run(1f);

        Assert.False(sdk.IsRewardAdReady() || sdk.IsFullScreenAdReady() || sdk.IsInterstitialAdReady()
            || sdk.IsBannerAdReady() || sdk.IsSplashAdReady() || sdk.IsNativeAdReady());
        Assert.Equal(0, callbacks);
        Assert.False(sdk.isRewarded);
        Assert.Empty(Logs.DebugLines);
    }

    [Fact]
    public void Rewarded_raises_the_reward_flag()
    {
        BareSdk sdk = NewSdk();

        sdk.Rewarded();

        Assert.True(sdk.isRewarded);
    }
}
