/*
 * Exercises the rewarded, interstitial and banner units over the desktop SDK, from load through
 * show to close. A request goes to the SDK, which raises its events on a thread of its own; they
 * reach the units when the frame loop steps, so tests call Deliver between an action and the
 * assertions on its outcome. Results are read from the SDK's record of calls, requests and events,
 * from the debug log and from the VIP panel's status text. Settings such as the fill rate or
 * latency must be changed before the load they are meant to affect.
 */
using Match3.Tests.Ads.Support;
using Platform.Ads;
using Platform.Ads.Desktop;

namespace Match3.Tests.Ads;

/// <summary>The three ad units over the desktop SDK, whose events come from its own thread.</summary>
public sealed class AdUnitTests : AdTest
{
    public AdUnitTests() => LoadAdScene(f => f.isDebug = true);

    [Fact]
    public void Events_raised_on_the_sdk_thread_reach_the_units_on_the_frame_loop_thread()
    {
        int frameLoopThread = Environment.CurrentManagedThreadId;
        VipPanel panel = AddPanel();
        tobid.tobidReward!.Load(Rewarded);
        // No frame runs here, so the event has been raised but the panel cannot have heard of it.
        // The Engine.Step below is what hands it over.
        Assert.True(desktop.Settle());
        Assert.NotEqual("已加载", panel.adStatusText!.text); // raised, but not handed over yet

        Engine.Step(Frame);

        Assert.Equal("已加载", panel.adStatusText.text);
        AdEvent loaded = Assert.Single(desktop.record.events, e => e.name == "Loaded" && e.placementId == Rewarded);
        Assert.NotEqual(frameLoopThread, loaded.threadId);
        Assert.Equal(frameLoopThread, Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void Two_loads_of_one_placement_share_one_handle_and_both_report_their_load()
    {
        VipPanel panel = AddPanel();
        tobid.tobidReward!.Load(Rewarded);
        Deliver();
        // The first load has already written the loaded text. Without clearing it, the last
        // assertion would pass even if the second load reported nothing.
        panel.adStatusText!.text = "";

        tobid.tobidReward.Load(Rewarded);
        Deliver();

        // Two Load calls but one request: the second call reuses the handle of the first and
        // reports the ad it already holds.
        Assert.Single(desktop.record.requests, r => r.placementId == Rewarded);
        Assert.Equal(2, desktop.record.calls.Count(c => c.format == AdFormat.RewardedVideo && c.operation == "Load"));
        Assert.Equal("已加载", panel.adStatusText.text); // the second listener heard the second load
    }

    [Theory]
    [InlineData(true, "已完成奖励")]
    [InlineData(false, "跳过广告")]
    public void A_close_calls_the_callers_callback_and_then_the_facade_with_the_same_reward_flag(bool watchToEnd, string status)
    {
        VipPanel panel = AddPanel();
        LoadVideo();
        var heard = new List<bool>();
        tobid.ShowRewardAd("", rewarded =>
        {
            heard.Add(rewarded);
            Log.Debug("caller heard " + rewarded);
        });

        FullWindowAd ad = desktop.fullWindowAd!;
        if (watchToEnd)
        {
            WatchToEnd();
            Assert.True(ad.Close());
        }
        else
        {
            // Skipping is tried exactly at the limit, so a skip must be accepted as soon as
            // skipAfterSeconds have played.
            ad.Advance(desktop.settings.skipAfterSeconds);
            Assert.True(ad.Skip());
        }
        Deliver();

        Assert.Equal([watchToEnd], heard);
        int caller = IndexOf("caller heard " + watchToEnd);
        int closeHandler = IndexOf("Sdk  OnAdsCloseCallBack " + (watchToEnd ? "True" : "False"));
        // IndexOf gives -1 for a missing line. The first condition rules that out for the caller,
        // and being greater than it then rules it out for the close handler too.
        Assert.True(caller >= 0 && closeHandler > caller, "the caller's callback must come first, then the facade's close handler");
        Assert.Equal(status, panel.adStatusText!.text);
        Assert.Null(desktop.fullWindowAd);
    }

    [Fact]
    public void A_reward_whose_information_refuses_it_still_counts_as_rewarded()
    {
        desktop.settings.rewardGranted = false;
        LoadVideo();
        bool? heard = null;
        tobid.ShowRewardAd("", rewarded => heard = rewarded);

        WatchToEnd().Close();
        Deliver();

        Assert.Contains(Logs.DebugLines, l => l.StartsWith("ToBid RewardAd OnAdRewarded " + Rewarded + " isReward False", StringComparison.Ordinal));
        // heard starts as null, and Assert.True fails on null, so this also proves that the
        // callback came. The refusal in the reward information is logged but does not change the
        // flag.
        Assert.True(heard);
    }

    [Fact]
    public void An_sdk_ecpm_of_1250_reaches_the_facade_as_12_5()
    {
        // Equal bounds leave one possible eCPM. The SDK's 1250 is divided by 100 and stored with
        // two decimals, as "12.50".
        desktop.settings.minEcpm = desktop.settings.maxEcpm = 1250;
        AddPanel();
        LoadVideo();
        tobid.ShowRewardAd("", _ => { });

        WatchToEnd().Close();
        Deliver();

        Assert.Equal("12.50", Prefs.GetString("lastEcpmKey"));
    }

    [Fact]
    public void A_close_with_no_show_since_start_up_reports_nothing()
    {
        VipPanel panel = AddPanel();
        panel.adStatusText!.text = "before";

        // Close is called directly, with no show before it, so the unit has no caller to answer
        // and must leave the panel, the facade and the stored eCPM alone.
        tobid.tobidReward!.Close(new AdInfo(1250, 13, "Pangle", "load-1", Rewarded), Rewarded);

        Assert.Equal("before", panel.adStatusText.text);
        Assert.DoesNotContain(Logs.DebugLines, l => l.Contains("OnAdsCloseCallBack", StringComparison.Ordinal));
        Assert.False(Prefs.HasKey("lastEcpmKey"));
    }

    [Fact]
    public void Showing_a_placement_never_loaded_drops_the_callback()
    {
        bool called = false;
        tobid.tobidReward!.Show("unknown", _ => called = true);
        Deliver();

        Assert.Contains("ToBid RewardAd ShowAd Not ContainsKey: unknown", Logs.DebugLines);
        Assert.False(called);
        Assert.Null(desktop.fullWindowAd);
    }

    /// <summary>
    /// The width is the screen's less 10 on each side, the height is the width / 6.4 rounded down,
    /// and 50 stay free below. For 1080 x 2340: 1080 - 20 = 1060, 1060 / 6.4 = 165.6 gives 165, and
    /// y = 2340 - 50 - 165 = 2125.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 10, 2125, 1060, 165)]
    [InlineData(450, 800, 10, 683, 430, 67)]
    public void The_banner_is_shown_across_the_bottom_at_an_aspect_of_6_4(int screenWidth, int screenHeight, int x, int y, int width, int height)
    {
        Screen.SetResolution(screenWidth, screenHeight);
        tobid.LoadBannerAd();
        Deliver();

        tobid.ShowBannerAd("");

        var expected = new AdRect(x, y, width, height);
        Assert.Contains(desktop.record.calls, c => c.format == AdFormat.Banner && c.operation == "Show" && c.rect == expected);
        Assert.Equal(expected, Assert.Single(desktop.banners).rect);
    }

    [Fact]
    public void A_banner_the_player_closes_is_disposed_and_the_next_load_makes_a_new_handle()
    {
        tobid.LoadBannerAd();
        Deliver();
        tobid.ShowBannerAd("");
        Deliver();

        desktop.banners[0].Close();
        Deliver();

        Assert.False(tobid.IsBannerAdReady());
        Assert.Contains(desktop.record.calls, c => c.format == AdFormat.Banner && c.operation == "Dispose");
        tobid.LoadBannerAd();
        // The start-up load and the first LoadBannerAd share one handle and so one request. The
        // second request can come only from a new handle, made because closing disposed of the old
        // one.
        Assert.Equal(2, desktop.record.requests.Count(r => r.placementId == SdkScene.BannerPlacement));
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("removed")]
    [InlineData("closed by the player")]
    public void The_playfield_keeps_clear_of_a_shown_banner_until_it_goes(string how)
    {
        Screen.SetResolution(450, 800);
        // Taken before any banner is shown, as the value the playfield must return to once the
        // banner has gone.
        float free = PlayfieldLayout.current.column.yMin;
        tobid.LoadBannerAd();
        Deliver();
        tobid.ShowBannerAd("");
        Deliver();

        AdRect shown = Assert.Single(desktop.banners).rect;
        Assert.Equal(shown, tobid.tobidBanner!.shownRect);
        // The banner's y counts down from the top of the screen, while the column's yMin counts up
        // from the bottom. On this screen y is 683, so the column must start at 800 - 683 = 117 or
        // higher, with 0.01 allowed for rounding.
        Assert.True(PlayfieldLayout.current.column.yMin >= 800 - shown.y - 0.01f, "The playfield reaches into the banner's strip.");
        Assert.True(PlayfieldLayout.current.column.yMin > free);

        switch (how)
        {
            case "hidden": tobid.HideBannerAd(""); break;
            case "removed": tobid.RemoveBannerAd(""); break;
            default: desktop.banners[0].Close(); break;
        }
        Deliver();

        Assert.Empty(desktop.banners);
        Assert.Null(tobid.tobidBanner.shownRect);
        Assert.Equal(free, PlayfieldLayout.current.column.yMin);
    }

    [Fact]
    public void A_banner_that_found_no_fill_keeps_no_strip()
    {
        desktop.settings.fillRate = 0d;
        // A placement of its own is needed, because the banner loaded at start-up was filled
        // before the fill rate dropped to 0.
        const string unfilled = "banner-without-fill";
        tobid.tobidBanner!.Load(unfilled);
        Deliver();
        tobid.tobidBanner.Show(unfilled);
        Deliver();

        Assert.Empty(desktop.banners);
        Assert.Null(tobid.tobidBanner.shownRect);
    }

    [Fact]
    public void Banner_hide_and_remove_without_a_handle_only_write_their_lines()
    {
        tobid.tobidBanner!.Hide("none");
        tobid.tobidBanner.Remove("none");

        Assert.Contains("Not Banner Hide: none", Logs.DebugLines);
        Assert.Contains("Not Banner Remove: none", Logs.DebugLines);
    }

    [Fact]
    public void An_interstitial_loaded_but_not_ready_is_still_asked_to_show()
    {
        // With 30 s of latency and no time stepped, the handle exists but its ad cannot be ready.
        // The unit logs that and still passes the show on; the SDK then opens nothing.
        desktop.settings.loadLatencySeconds = 30f;
        tobid.tobidIntersititial!.Load(SdkScene.InterstitialPlacement);

        tobid.tobidIntersititial.Show(SdkScene.InterstitialPlacement);

        Assert.Contains("ToBid Show Ready: False", Logs.DebugLines);
        Assert.Contains(desktop.record.calls, c => c.format == AdFormat.Interstitial && c.operation == "Show");
        Assert.Null(desktop.fullWindowAd);
    }

    [Fact]
    public void The_cached_ad_information_of_a_loaded_placement_is_logged_with_its_json()
    {
        // Asked before the load, this writes the "fail" line; the same call after LoadVideo writes
        // the placement and its JSON.
        tobid.tobidReward!.getCacheAdInfos(Rewarded);
        LoadVideo();
        tobid.tobidReward.getCacheAdInfos(Rewarded);

        Assert.Contains("OgetCacheAdInfos: fail " + Rewarded, Logs.DebugLines);
        Assert.Contains("OgetCacheAdInfos:  " + Rewarded, Logs.DebugLines);
        Assert.Contains(Logs.DebugLines, l => l.StartsWith("\nOgetCacheAdInfos: {", StringComparison.Ordinal) && l.Contains("\"placementId\":\"" + Rewarded + "\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives the position of the first line equal to the text, or -1 if there is none.
    /// </summary>
    private int IndexOf(string line) => Logs.DebugLines.ToList().IndexOf(line);
}
