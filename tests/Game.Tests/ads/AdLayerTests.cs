using Match3.Tests.Ads.Support;
using Platform.Ads.Desktop;

namespace Match3.Tests.Ads;

/// <summary>
/// The advertising layer's parts reach each other through the layer the "Sdk" scene composed, not
/// through their static <c>instance</c> fields, which only the code outside the layer reads.
/// </summary>
public sealed class AdLayerTests : AdTest
{
    public AdLayerTests() => desktop.settings.minEcpm = desktop.settings.maxEcpm = 1250;

    [Fact]
    public void Building_the_scene_registers_its_parts_before_any_starts_and_wires_the_adapter_to_its_units()
    {
        SceneManager.LoadScene(SdkScene.Name, LoadSceneMode.Additive);

        GameObject ads = GameObject.Find("Sdk")!;
        Assert.Same(ads.GetComponent<SimpleSdkManager>(), SimpleSdkManager.instance);
        Assert.Same(ads.GetComponent<AdManager>(), AdManager.instance);
        Assert.Same(ads.GetComponent<Sdk>(), Sdk.instance);
        Assert.False(VipPanel.instance!.gameObject.activeSelf); // registered while it waits hidden
        Assert.Same(tobid, ads.GetComponent<TobidSdk>());
        Assert.Equal(
            (ads.GetComponent<TobidReward>(), ads.GetComponent<TobidIntersititial>(), ads.GetComponent<TobidBanner>()),
            (tobid.tobidReward, tobid.tobidIntersititial, tobid.tobidBanner));
    }

    [Fact]
    public void With_every_instance_field_emptied_a_panel_video_still_goes_the_whole_way()
    {
        LoadAdScene(f => f.isDebug = true);
        VipPanel panel = VipPanel.instance!;
        panel.gameObject.SetActive(true); // the panel starts and finds its lines
        Engine.StepSeconds(SimpleSdkManager.InitAdDelay + 0.5f);
        Deliver();
        Assert.Equal(AdManager.LoadedText, panel.adStatusText!.text);
        AdManager accounting = AdManager.instance!;
        SimpleSdkManager composed = facade;

        SimpleSdkManager.instance = null;
        AdManager.instance = null;
        VipPanel.instance = null;
        panel.PlayAd();
        FullWindowAd video = desktop.fullWindowAd ?? throw new Xunit.Sdk.XunitException("the play button opened no video");
        WatchToEnd();
        Assert.True(video.Close());
        Deliver();

        // The unit reached the accounting's callback and the facade; they reached the panel and each other.
        Assert.Equal((1, VipPanel.TodayLabel + "1"), (accounting.playAdCount, panel.adCountText!.text));
        Assert.Equal("已完成奖励", panel.adStatusText.text);
        Assert.Equal(12.5d, accounting.lastEcpm, 2);
        Assert.True(SaveTime.LoadTime() > 0f, "the cooldown did not start");
        Assert.Contains("Sdk  OnAdsCloseCallBack True", Logs.DebugLines);
        Assert.NotNull(composed.adData); // reported through the facade's own report client
        Engine.StepSeconds(1.5f);
        Assert.StartsWith("00:01:2", panel.adStatusText.text, StringComparison.Ordinal); // the accounting's countdown on the panel
        // No part registered itself again, and none missed its partners.
        Assert.Equal((null, null, null), (SimpleSdkManager.instance, AdManager.instance, VipPanel.instance));
        Assert.DoesNotContain("SimpleSdkManager.instance = null ", Logs.DebugLines);
    }
}
