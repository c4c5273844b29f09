/*
 * Drives the desktop mediation SDK with scenarios and checks the waterfalls and events it records.
 * A test calls UseScenario, loads ads, then waits with Settle until the SDK has answered before it
 * reads the record. Where a listener or a show matters, Deliver also steps the engine so that
 * callbacks arrive. LoadMany gathers batches for the statistical checks, while Replay uses an SDK
 * of its own so that a run depends on its scenario and seed alone.
 */
using System.Diagnostics;
using Platform.Ads;
using Platform.Ads.Desktop;
using Platform.Tests.Support;

namespace Platform.Tests.Ads.Desktop;

/// <summary>The desktop SDK run by a tester's scenario: latency, fill rate, the waterfall, forced errors and replay by seed.</summary>
public sealed class AdScenarioTests : EngineTest
{
    private static DesktopMediationSdk _sdk => MediationSdk.desktop!;

    /// <summary>
    /// A load before Init reports an error, so each test starts from an initialised SDK.
    /// </summary>
    public AdScenarioTests() => _sdk.Init("app");

    [Fact]
    public void A_fixed_latency_holds_the_outcome_back_and_a_range_draws_each_request_inside_it()
    {
        _sdk.UseScenario(new AdScenario { latency = new(0.3, 0.3), seed = 1 });
        IInterstitialAd ad = _sdk.CreateInterstitialAd(new AdRequest("inter", "user"));
        var clock = Stopwatch.StartNew();
        ad.Load();
        Assert.True(_sdk.Settle());
        // Only a lower bound is checked, since a busy machine can lengthen the wait; the 0.01 s
        // below 0.3 leaves room for timer rounding.
        Assert.True(clock.Elapsed.TotalSeconds >= 0.29, $"the load answered after {clock.Elapsed.TotalSeconds:F3} s");
        Assert.Equal(0.3, _sdk.record.waterfalls.Single().latencySeconds, 5);

        _sdk.UseScenario(new AdScenario { latency = new(0.0, 0.05), seed = 2 });
        AdWaterfall[] drawn = LoadMany(40, "range");
        Assert.All(drawn, w => Assert.InRange(w.latencySeconds, 0.0, 0.05));
        // The steps share out the request's latency, so their parts must add up to the total.
        Assert.All(drawn, w => Assert.Equal(w.latencySeconds, w.steps.Sum(s => s.latencySeconds), 9));
        Assert.True(drawn.Select(w => w.latencySeconds).Distinct().Count() > 30, "a range must not give one latency");
    }

    /// <summary>
    /// The rate belongs to the whole request, not to each network. If each of the seven networks
    /// filled at 0.3 on its own, a request would fill with 1 - 0.7^7, about 0.92, far outside the
    /// allowed 0.26 to 0.34.
    /// </summary>
    [Theory]
    [InlineData(0.3, new[] { 13 })]
    [InlineData(0.3, new[] { 9, 13, 16, 19, 21, 22, 11 })]
    [InlineData(0.8, new[] { 22, 9 })]
    [InlineData(0.0, new[] { 22, 9 })]
    public void Over_many_requests_the_share_that_fills_is_the_fill_rate(double fillRate, int[] networks)
    {
        _sdk.UseScenario(new AdScenario { fillRate = fillRate, networks = networks, latency = new(0, 0), seed = 5 });

        AdWaterfall[] drawn = LoadMany(2000, "fill");

        double filled = drawn.Count(w => w.winner is not null) / (double)drawn.Length;
        // At a rate of 0.3 the share over 2000 requests has a standard deviation of about 0.010,
        // so 0.04 allows nearly four of them.
        Assert.InRange(filled, fillRate - 0.04, fillRate + 0.04);
        // LoadMany gives each request a placement of its own, so a count of 1 means that this very
        // load left its ad in the cache.
        int served = drawn.Count(w => _sdk.GetCacheAdInfos(w.placementId).Count == 1);
        Assert.Equal(drawn.Count(w => w.winner is not null), served);
        // The per-frame readiness question answers as the list does, filled or not.
        Assert.All(drawn, w => Assert.Equal(_sdk.GetCacheAdInfos(w.placementId).Count > 0, _sdk.HasCachedAd(w.placementId)));
    }

    [Fact]
    public void The_waterfall_tries_the_networks_in_order_until_one_fills_at_an_ecpm_in_range()
    {
        int[] order = [21, 9, 16];
        _sdk.UseScenario(new AdScenario { fillRate = 0.7, networks = order, ecpm = new(400, 500), latency = new(0, 0), seed = 9 });

        AdWaterfall[] drawn = LoadMany(300, "order");

        foreach (AdWaterfall w in drawn)
        {
            // The networks tried must be a prefix of the configured order: a request filled at its
            // second step shows 21, 9 and no 16.
            Assert.Equal(order.Take(w.steps.Count), w.steps.Select(s => s.networkId));
            Assert.All(w.steps.SkipLast(1), s => Assert.Equal(WaterfallResult.NoFill, s.result));
            if (w.winner is AdInfo winner)
            {
                WaterfallStep last = w.steps[^1];
                Assert.Equal((WaterfallResult.Fill, winner.networkId, winner.eCPM), (last.result, last.networkId, last.eCPM!.Value));
                Assert.InRange(winner.eCPM, 400, 500);
                Assert.Null(w.error);
            }
            else
            {
                // Without a winner, the waterfall must have gone through all three networks before
                // it reports no fill.
                Assert.Equal(order.Length, w.steps.Count);
                Assert.Equal(204, w.error!.code);
            }
        }
        Assert.Contains(drawn, w => w.winner?.networkId == 16); // later networks do serve
    }

    [Fact]
    public void A_forced_load_error_fails_every_load_of_its_format_with_its_code_and_message()
    {
        _sdk.UseScenario(new AdScenario
        {
            latency = new(0, 0),
            errors = new ScenarioErrors { interstitial = new FormatErrors(load: new ScenarioError(40020, "placement is paused")) },
        });
        var heard = new Heard();
        IInterstitialAd inter = _sdk.CreateInterstitialAd(new AdRequest("inter", "user"));
        IRewardVideoAd video = _sdk.CreateRewardVideoAd(new AdRequest("video", "user"));
        inter.SetListener(heard);
        inter.Load();
        video.Load();
        Deliver();

        // The listener hears one error for the whole request, however many networks failed within
        // it. The video loads under the same scenario, so the forced error is bound to its format.
        Assert.Equal([new AdError(40020, "placement is paused")], heard.errors);
        Assert.False(inter.IsReady());
        Assert.True(video.IsReady());
        AdWaterfall failed = _sdk.record.waterfalls.Single(w => w.format == AdFormat.Interstitial);
        Assert.All(failed.steps, s => Assert.Equal((WaterfallResult.Error, 40020), (s.result, s.error!.code)));
        Assert.Equal(new AdError(40020, "placement is paused"), _sdk.record.events.Single(e => e.name == "LoadError").error);
    }

    [Fact]
    public void With_errors_on_show_a_loaded_ad_reports_the_show_error_and_stays_ready()
    {
        // The with expression keeps the preset's errors and replaces only the latency.
        _sdk.UseScenario(AdScenarioPresets.errorsOnShow with { latency = new(0, 0) });
        var heard = new Heard();
        IInterstitialAd inter = _sdk.CreateInterstitialAd(new AdRequest("inter", "user"));
        inter.SetListener(heard);
        inter.Load();
        Deliver();

        inter.Show();
        Deliver();

        // A failed show puts nothing over the window and does not use up the loaded ad.
        Assert.Null(_sdk.fullWindowAd);
        Assert.True(inter.IsReady());
        Assert.Equal(5001, Assert.Single(heard.errors).code);
    }

    [Fact]
    public void A_flaky_network_errs_on_some_attempts_and_a_request_where_all_erred_fails_with_its_error()
    {
        _sdk.UseScenario(AdScenarioPresets.flakyNetwork with { latency = new(0, 0), seed = 4 });

        AdWaterfall[] drawn = LoadMany(300, "flaky");

        Assert.Contains(drawn, w => w.steps.Any(s => s.result == WaterfallResult.Error && s.error!.code == 408));
        Assert.Contains(drawn, w => w.winner is not null);
        // A single network with an error rate of 1 leaves no attempt that could fill, so the
        // request ends with the network's own error, 408, and not with the no-fill code 204.
        _sdk.UseScenario(new AdScenario { networks = [13], networkErrorRate = 1, latency = new(0, 0) });
        Assert.Equal(408, LoadMany(1, "down").Single().error!.code);
    }

    [Fact]
    public void The_same_seed_replays_the_same_waterfalls_and_events()
    {
        string[] First() => Replay(AdScenarioPresets.flakyNetwork with { latency = new(0, 0.02), seed = 77 });
        string[] once = First(), again = First();

        Assert.Equal(once, again);
        // Another seed must change the outcome; otherwise the equality above would also hold if
        // the seed were ignored.
        Assert.NotEqual(once, Replay(AdScenarioPresets.flakyNetwork with { latency = new(0, 0.02), seed = 78 }));
    }

    /// <summary>
    /// Runs twelve loads on a new SDK and writes each waterfall and event as a line of text, so
    /// that two runs compare as plain string arrays. A shared instance would bring in the record
    /// and the draws of earlier tests. Latencies are printed in round-trip form, so even the
    /// smallest difference shows.
    /// </summary>
    private static string[] Replay(AdScenario scenario)
    {
        using var sdk = new DesktopMediationSdk();
        sdk.Init("app");
        sdk.UseScenario(scenario);
        for (int i = 0; i < 12; i++)
        {
            IRewardVideoAd ad = sdk.CreateRewardVideoAd(new AdRequest("p" + i, "user"));
            ad.Load();
            Assert.True(sdk.Settle()); // one after another, as the game loads
        }
        return
        [
            .. sdk.record.waterfalls.Select(w => $"{w.placementId} {w.latencySeconds:R} {w.winner?.loadId} {w.winner?.eCPM} "
                + string.Join(",", w.steps.Select(s => $"{s.networkId}:{s.result}:{s.error?.code}"))),
            .. sdk.record.events.Select(e => $"{e.name} {e.placementId} {e.error}"),
        ];
    }

    /// <summary>
    /// Starts all the loads before a single Settle, then returns only what this call added: the
    /// count taken first is the number of older waterfalls to skip. Placements run from prefix-0
    /// upwards, so a prefix used twice in one test would mix two batches in the cache.
    /// </summary>
    private static AdWaterfall[] LoadMany(int count, string prefix)
    {
        int before = _sdk.record.waterfallCount;
        for (int i = 0; i < count; i++)
            _sdk.CreateInterstitialAd(new AdRequest($"{prefix}-{i}", "user")).Load();
        Assert.True(_sdk.Settle());
        return [.. _sdk.record.waterfalls.Skip(before)];
    }

    /// <summary>
    /// Settle comes before the step in each round, so that what the SDK has finished is there for
    /// the frame to hand on. The further rounds leave room for events that follow from earlier
    /// ones.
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
    /// Gathers load, show and video errors in one list, in the order heard, so a test can check
    /// that exactly one came; the other callbacks are ignored.
    /// </summary>
    private sealed class Heard : IInterstitialAdListener
    {
        public List<AdError> errors { get; } = [];

        public void OnAdLoaded(string placementId)
        {
        }

        public void OnAdLoadError(string placementId, AdError error) => errors.Add(error);
        public void OnAdShown(string placementId)
        {
        }

        public void OnAdShowError(string placementId, AdError error) => errors.Add(error);
        public void OnAdClicked(string placementId)
        {
        }

        public void OnAdClosed(string placementId)
        {
        }

        public void OnVideoEnded(string placementId)
        {
        }

        public void OnVideoSkipped(string placementId)
        {
        }

        public void OnVideoError(string placementId, AdError error) => errors.Add(error);
    }
}
