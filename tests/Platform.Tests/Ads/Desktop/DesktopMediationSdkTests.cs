/*
 * Tests the desktop SDK through its settings, without a scenario. The constructor sets zero
 * latency and a seed, but each test calls Init itself, because failing before Init is one of the
 * rules checked. The SDK raises its events on its own thread, and the listener hears them on the
 * test's thread once Deliver has settled the SDK and stepped the engine. The shared _heard keeps
 * the callbacks in order, which lets a test read an ad's life from Loaded to Closed. Serve stands
 * apart and builds an SDK for each run.
 */
using Platform.Ads;
using Platform.Ads.Desktop;
using Platform.Tests.Support;

namespace Platform.Tests.Ads.Desktop;

/// <summary>The desktop ad SDK on its own: loads, fills, the full-window video and its controls.</summary>
public sealed class DesktopMediationSdkTests : EngineTest
{
    /// <summary>
    /// Looked up anew on each use, so after Engine.Reset it gives the new instance; a test that
    /// compares instances must keep the old one first.
    /// </summary>
    private static DesktopMediationSdk _sdk => MediationSdk.desktop!;
    private readonly Listener _heard = new();

    public DesktopMediationSdkTests()
    {
        _sdk.settings.loadLatencySeconds = 0f;
        _sdk.settings.seed = 3;
    }

    [Fact]
    public void The_desktop_sdk_is_installed_by_default_and_a_reset_puts_a_fresh_one_back()
    {
        DesktopMediationSdk first = _sdk;
        // With no SDK in place the version reads as an empty string instead of throwing.
        MediationSdk.current = null;
        Assert.Equal("", MediationSdk.versionText);

        Engine.Reset();

        Assert.Equal(DesktopMediationSdk.Version, MediationSdk.versionText);
        Assert.NotSame(first, MediationSdk.current);
    }

    [Fact]
    public void A_load_before_initialisation_fails_and_one_after_it_fills_on_the_sdks_thread()
    {
        IRewardVideoAd ad = Video();
        ad.Load();
        Deliver();
        Assert.Equal(["LoadError"], _heard.events);

        _sdk.Init("app");
        // The same ad object is loaded again, so a failed load does not rule out a later one.
        ad.Load();
        Deliver();

        Assert.Equal(["LoadError", "Loaded"], _heard.events);
        Assert.True(ad.IsReady());
        // These two checks belong together: events are recorded on a thread other than the test's,
        // yet the listener is called on the thread that steps the engine.
        Assert.All(_sdk.record.events, e => Assert.NotEqual(Environment.CurrentManagedThreadId, e.threadId));
        Assert.All(_heard.threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
    }

    [Fact]
    public void Without_fill_a_load_reports_the_no_fill_error()
    {
        _sdk.Init("app");
        _sdk.settings.fillRate = 0;
        IRewardVideoAd ad = Video();

        ad.Load();
        Deliver();

        Assert.Equal(["LoadError"], _heard.events);
        Assert.False(ad.IsReady());
    }

    [Fact]
    public void The_same_seed_serves_the_same_ads_within_the_settings_range()
    {
        // First builds the settings anew, so both runs begin at seed 11 with nothing drawn yet.
        AdInfo[] First() => Serve(new DesktopAdSettings { seed = 11, loadLatencySeconds = 0f, minEcpm = 100, maxEcpm = 200, networkIds = [13, 22] });
        AdInfo[] once = First(), again = First();

        // Only eCPM and network are compared, so the test makes no promise about load ids.
        Assert.Equal(once.Select(a => (a.eCPM, a.networkId)), again.Select(a => (a.eCPM, a.networkId)));
        Assert.All(once, a => Assert.InRange(a.eCPM, 100, 200));
        Assert.All(once, a => Assert.Contains(a.networkId, new[] { 13, 22 }));
    }

    [Fact]
    public void A_video_covers_the_window_offers_skip_after_a_while_and_close_only_at_its_end()
    {
        _sdk.Init("app");
        _sdk.settings.videoSeconds = 10f;
        _sdk.settings.skipAfterSeconds = 4f;
        IRewardVideoAd ad = Video();
        ad.Load();
        Deliver();

        ad.Show();
        // Held in a local because fullWindowAd turns null once the closed event is delivered.
        FullWindowAd screen = _sdk.fullWindowAd!;
        Assert.False(ad.IsReady()); // a shown ad is used up
        // 3.9 s falls short of the 4 s limit and 0.1 s more reaches it. Another 7 s makes 11 s,
        // past the length of 10 s, and secondsLeft stops at 0 instead of going below it.
        screen.Advance(3.9f);
        Assert.False(screen.canSkip || screen.canClose);
        screen.Advance(0.1f);
        Assert.True(screen.canSkip);
        screen.Advance(7f);
        Assert.Equal((true, 0f, false, true), (screen.isEnded, screen.secondsLeft, screen.canSkip, screen.canClose));
        Assert.True(screen.Close());
        Assert.Same(screen, _sdk.fullWindowAd); // until the closed event is delivered
        Deliver();

        // The order matters as much as the names: the reward follows the end of the video and
        // comes before the close.
        Assert.Equal(["Loaded", "Shown", "VideoEnded", "Rewarded", "Closed"], _heard.events);
        Assert.Null(_sdk.fullWindowAd);
    }

    [Fact]
    public void Game_time_stands_still_while_a_full_window_ad_is_on_the_screen()
    {
        _sdk.Init("app");
        IInterstitialAd ad = _sdk.CreateInterstitialAd(new AdRequest("inter", "user"));
        ad.Load();
        Deliver();

        ad.Show();
        // Read after Show, because the frames stepped by Deliver before it can still move game
        // time.
        float before = Time.time;
        Run(1f);
        Assert.Equal(before, Time.time);

        Assert.True(_sdk.fullWindowAd!.Close());
        Deliver();
        Run(1f);
        // Time must move again after the close, or the check above would also pass with a clock
        // that never runs.
        Assert.True(Time.time > before);
    }

    [Fact]
    public void A_second_full_window_ad_is_refused_while_one_covers_the_window()
    {
        _sdk.Init("app");
        IRewardVideoAd first = Video(), second = Video("other");
        first.Load();
        second.Load();
        Deliver();

        first.Show();
        second.Show();
        Deliver();

        Assert.Contains("ShowError", _heard.events);
        // Both ads report to the same _heard, so it is the second ad still being ready that shows
        // the refusal did not use it up.
        Assert.True(second.IsReady());
    }

    [Fact]
    public void A_privacy_status_out_of_range_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _sdk.SetGdprConsentStatus(3));
        // The refused value must leave no trace, so the record still holds no status.
        Assert.Null(_sdk.record.gdprConsentStatus);
    }

    private IRewardVideoAd Video(string placement = "video")
    {
        IRewardVideoAd ad = _sdk.CreateRewardVideoAd(new AdRequest(placement, "user"));
        ad.SetListener(_heard);
        return ad;
    }

    /// <summary>
    /// To be called before _heard is read: Settle waits for the SDK's thread, and a false result
    /// fails the test. The frame after it runs on the test's thread, where the listeners are
    /// called.
    /// </summary>
    private void Deliver()
    {
        for (int i = 0; i < 3; i++)
        {
            Assert.True(_sdk.Settle());
            Engine.Step(1f / 60f);
        }
    }

    /// <summary>
    /// Loads one ad at a time, so that the draws fall to the requests in a fixed order. GetAdInfo
    /// is read after Settle without a frame step: a fill is visible on the ad before any listener
    /// hears of it.
    /// </summary>
    private static AdInfo[] Serve(DesktopAdSettings settings)
    {
        using var sdk = new DesktopMediationSdk(settings);
        sdk.Init("app");
        var served = new List<AdInfo>();
        for (int i = 0; i < 5; i++)
        {
            IRewardVideoAd ad = sdk.CreateRewardVideoAd(new AdRequest("p" + i, "user"));
            ad.Load();
            Assert.True(sdk.Settle());
            served.Add(ad.GetAdInfo()!);
        }
        return [.. served];
    }

    private sealed class Listener : IRewardVideoAdListener
    {
        public List<string> events { get; } = [];
        public List<int> threads { get; } = [];

        /// <summary>
        /// Adds to both lists together, so the same index in events and threads describes one
        /// callback.
        /// </summary>
        private void Heard(string name)
        {
            events.Add(name);
            threads.Add(Environment.CurrentManagedThreadId);
        }

        public void OnAdLoaded(string placementId) => Heard("Loaded");
        public void OnAdLoadError(string placementId, AdError error) => Heard("LoadError");
        public void OnAdShown(string placementId) => Heard("Shown");
        public void OnAdShowError(string placementId, AdError error) => Heard("ShowError");
        public void OnAdClicked(string placementId) => Heard("Clicked");
        public void OnAdRewarded(string placementId, RewardInfo reward) => Heard("Rewarded");
        public void OnAdClosed(string placementId) => Heard("Closed");
        public void OnVideoEnded(string placementId) => Heard("VideoEnded");
        public void OnVideoSkipped(string placementId) => Heard("VideoSkipped");
        public void OnVideoError(string placementId, AdError error) => Heard("VideoError");
    }
}
