/*
 * Forces load and show errors on the desktop SDK through scenarios and checks what the ad units
 * log, which callbacks stay silent and which ads open. The constructor loads the ad scene before
 * each test body runs, so a scenario governs only the loads and shows requested after it is set.
 * Each test then makes its request and calls Deliver before asserting, because SDK events reach
 * the units only once they have been handed over.
 */
using Match3.Tests.Ads.Support;
using Platform.Ads.Desktop;

namespace Match3.Tests.Ads;

/// <summary>Errors a tester's scenario forces on the desktop SDK, as the ad units and the facade meet them.</summary>
public sealed class AdScenarioPathTests : AdTest
{
    public AdScenarioPathTests() => LoadAdScene(f => f.isDebug = true);

    [Fact]
    public void With_no_fill_the_rewarded_unit_logs_the_load_error_and_extra_time_finds_no_video()
    {
        VipPanel panel = AddPanel();
        // The with expression copies the preset and changes just its latency, so the shared preset
        // stays as it was for other tests.
        desktop.UseScenario(AdScenarioPresets.noFill with { latency = new(0, 0) });
        tobid.tobidReward!.Load(Rewarded);
        Deliver();

        Assert.Contains("ToBid RewardAd OnAdLoadError " + Rewarded + " 204: no ad to fill the request", Logs.DebugLines);
        Assert.NotEqual("已加载", panel.adStatusText!.text);
        var heard = new List<bool>();
        AdManager.instance!.PlayReliveVideoAd(heard.Add);
        Deliver();

        Assert.Contains("没准备好", Logs.DebugLines);
        // The callback does not even get false: a caller of PlayReliveVideoAd hears nothing when
        // no video is available.
        Assert.Empty(heard);
        Assert.Null(desktop.fullWindowAd);
    }

    [Fact]
    public void A_show_error_leaves_the_callers_callback_pending_and_the_facade_unreported()
    {
        desktop.UseScenario(AdScenarioPresets.errorsOnShow with { latency = new(0, 0) });
        // This load succeeds although the scenario is already in force, since the preset makes the
        // show fail and not the load.
        LoadVideo();
        var heard = new List<bool>();

        tobid.ShowRewardAd("", heard.Add);
        Deliver();

        Assert.Contains("ToBid RewardAd ShowAd " + Rewarded, Logs.DebugLines);
        Assert.Contains("ToBid RewardAd OnAdShowError " + Rewarded + " 5001: the ad could not be rendered", Logs.DebugLines);
        Assert.Empty(heard);
        Assert.DoesNotContain(Logs.DebugLines, l => l.Contains("OnAdsCloseCallBack", StringComparison.Ordinal));
        Assert.Null(desktop.fullWindowAd);
        Assert.True(tobid.IsRewardAdReady()); // the ad was not used up
    }

    [Theory]
    [InlineData(AdFormat.Interstitial, "ToBid IntersititialAd OnAdLoadError paused-placement 40020: placement is paused")]
    [InlineData(AdFormat.Banner, "ToBid BannerAd OnAdLoadError paused-placement 40020: placement is paused")]
    public void A_forced_load_error_reaches_its_units_listener_with_its_code_and_message(AdFormat format, string line)
    {
        var paused = new FormatErrors(load: new ScenarioError(40020, "placement is paused"));
        // Just the format under test gets the error. The other unit loads "other-placement"
        // without one, which is why exactly one OnAdLoadError line is expected below.
        desktop.UseScenario(new AdScenario
        {
            latency = new(0, 0),
            errors = format == AdFormat.Interstitial ? new ScenarioErrors { interstitial = paused } : new ScenarioErrors { banner = paused },
        });

        // Fresh placements: the banner the facade loaded at start-up is ready already and would only report that again.
        tobid.tobidIntersititial!.Load(format == AdFormat.Interstitial ? "paused-placement" : "other-placement");
        tobid.tobidBanner!.Load(format == AdFormat.Banner ? "paused-placement" : "other-placement");
        Deliver();

        Assert.Contains(line, Logs.DebugLines);
        Assert.Single(Logs.DebugLines, l => l.Contains("OnAdLoadError", StringComparison.Ordinal));
    }

    [Fact]
    public void A_banner_whose_show_fails_takes_no_strip()
    {
        desktop.UseScenario(AdScenarioPresets.errorsOnShow with { latency = new(0, 0) });
        tobid.tobidBanner!.Load(SdkScene.BannerPlacement);
        Deliver();

        tobid.tobidBanner.Show(SdkScene.BannerPlacement);
        Deliver();

        Assert.Contains("ToBid BannerAd OnAdShowError " + SdkScene.BannerPlacement + " 5001: the ad could not be rendered", Logs.DebugLines);
        // The load went through, so the empty list comes from the failed show: a banner that could
        // not be rendered is not counted as on screen.
        Assert.Empty(desktop.banners);
    }
}
