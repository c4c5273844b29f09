/*
 * Checks the ad inspector by loading and showing ads through it and comparing its unit states,
 * event log, privacy list and export with what the desktop SDK recorded. The constructor loads the
 * advertising scene, and Deliver then hands over the SDK's pending answers, so a state is read
 * either just before it, while a request is in flight, or just after it. The last test leaves this
 * scene for the game's own and uses a local report server, which is why it waits in real time.
 */
using System.Text.Json;
using Match3.ReportServer.Testing;
using Match3.Tests.Ads.Support;
using Platform.Ads.Desktop;
using static Match3.Tests.Support.RealTimeSteps;

namespace Match3.Tests.Ads;

/// <summary>The tester's ad inspector over the real advertising scene and the desktop SDK.</summary>
public sealed class AdInspectorTests : AdTest
{
    /// <summary>
    /// The test framework creates a new instance for each test, so each one begins with a newly
    /// loaded scene.
    /// </summary>
    public AdInspectorTests() => LoadAdScene(f => f.isDebug = true);

    /// <summary>
    /// Resolved on each use: loading another scene replaces the layer in use, and a kept reference
    /// would still point at the old inspector.
    /// </summary>
    private static AdInspector inspector => AdLayer.inUse!.inspector;

    [Fact]
    public void Every_unit_is_listed_with_its_placement_and_an_interstitial_goes_through_its_states()
    {
        Deliver();
        Assert.Equal(
            [(AdFormat.RewardedVideo, Rewarded), (AdFormat.Interstitial, SdkScene.InterstitialPlacement), (AdFormat.Banner, SdkScene.BannerPlacement)],
            inspector.units.Select(u => (u.format, u.placementId)));
        Assert.Equal(AdUnitState.NotLoaded, State(AdFormat.Interstitial));

        inspector.Load(AdFormat.Interstitial);
        // Read before Deliver, because the answer that ends the loading state arrives with it.
        Assert.Equal(AdUnitState.Loading, State(AdFormat.Interstitial));
        Deliver();
        Assert.Equal(AdUnitState.Ready, State(AdFormat.Interstitial));

        inspector.Show(AdFormat.Interstitial);
        Deliver();
        Assert.Equal(AdUnitState.Showing, State(AdFormat.Interstitial));
        Assert.Equal(AdFormat.Interstitial, desktop.fullWindowAd!.format);
        Assert.True(desktop.fullWindowAd.Close());
        Deliver();

        AdInspectorUnit unit = inspector.UnitOf(AdFormat.Interstitial);
        Assert.Equal(AdUnitState.NotLoaded, unit.state);
        // Newest first, so the last entry is the fill, whose detail begins with the name of the
        // network that won the waterfall; the next line relies on that.
        Assert.Equal(["close", "show", "show request", "fill"], unit.lastEvents.Select(e => e.kind));
        Assert.Equal(unit.lastWaterfall!.winner!.networkName, unit.lastEvents[^1].detail.Split(',')[0]);
    }

    [Fact]
    public void With_the_no_fill_preset_a_load_fails_and_its_error_carries_the_waterfall()
    {
        // The preset's latency is set to zero so that the failure is there at the next Deliver.
        inspector.UseScenario(AdScenarioPresets.noFill with { latency = new(0, 0) });

        inspector.Load(AdFormat.Interstitial);
        Deliver();

        AdInspectorUnit unit = inspector.UnitOf(AdFormat.Interstitial);
        Assert.Equal((AdUnitState.Failed, "failed", "204: no ad to fill the request"), (unit.state, unit.stateText, unit.lastError));
        AdInspectorEntry error = inspector.log.First(e => e.kind == "error");
        // The log entry and the unit share one waterfall object, so both views describe the same
        // request.
        Assert.Same(unit.lastWaterfall, error.waterfall);
        // With no fill anywhere the waterfall goes through all the configured networks in the
        // order of the settings and ends without a winner.
        Assert.Equal(desktop.settings.networkIds, error.waterfall!.steps.Select(s => s.networkId));
        Assert.All(error.waterfall.steps, s => Assert.Equal("no fill", AdInspector.ResultText(s)));
        Assert.Null(error.waterfall.winner);

        // Showing a unit that is not ready only sets the message; no Show call may reach the SDK.
        inspector.Show(AdFormat.Interstitial);
        Assert.Contains("nothing ready", inspector.message);
        Assert.DoesNotContain(desktop.record.calls, c => c.format == AdFormat.Interstitial && c.operation == "Show");
    }

    [Fact]
    public void A_rewarded_video_shown_from_the_inspector_closes_through_the_facade_and_the_log_is_newest_first()
    {
        VipPanel panel = AddPanel();
        inspector.Load(AdFormat.RewardedVideo);
        Deliver();
        inspector.Show(AdFormat.RewardedVideo);
        WatchToEnd();
        Assert.True(desktop.fullWindowAd!.Close());
        Deliver();

        Assert.Equal("已完成奖励", panel.adStatusText!.text); // the facade's close handler ran
        Assert.Contains("rewarded callback: True", inspector.log.Select(e => e.detail));
        string[] kinds = [.. inspector.log.Where(e => e.placementId == Rewarded).Select(e => e.kind)];
        // Only the newest seven entries are compared, since starting the scene may have logged
        // older ones for the same placement.
        Assert.Equal(["close", "reward", "video ended", "show", "show request", "fill", "load"], kinds[..7]);
        // Compares each entry with the next older one; equal times are allowed, as several events
        // can fall in one frame.
        Assert.True(inspector.log.Zip(inspector.log.Skip(1)).All(p => p.First.runSeconds >= p.Second.runSeconds));
    }

    [Fact]
    public void The_privacy_and_device_switches_are_shown_as_the_sdk_received_them()
    {
        Deliver();
        // Copied into a dictionary before the changes, so the values to compare do not depend on
        // whether the inspector's list is live.
        Dictionary<string, string> before = inspector.privacy.ToDictionary(p => p.name, p => p.value);
        Assert.Equal(desktop.record.initialisedAppIds[^1], before["app id"]);
        Assert.Equal(desktop.record.gdprConsentStatus == 0 ? "0 (not stated)" : desktop.record.gdprConsentStatus.ToString(), before["GDPR consent"]);

        desktop.SetGdprConsentStatus(2);
        desktop.SetCustomGroup(new Dictionary<string, string> { ["tier"] = "gold" });
        desktop.SetCustomDeviceController(new(false, true, false, false, new(116.4, 39.9), null, "aid-1", null, null));

        Dictionary<string, string> after = inspector.privacy.ToDictionary(p => p.name, p => p.value);
        // A given value is shown in brackets even while its switch is off, as with the Android id;
        // the phone state has no value and shows only its switch.
        Assert.Equal(("2", "tier=gold", "on (116.4, 39.9)", "off (aid-1)", "off"), (after["GDPR consent"], after["custom group"], after["location"], after["Android id"], after["phone state"]));
    }

    [Fact]
    public void Live_controls_change_the_next_loads_and_the_export_holds_every_event_of_the_run()
    {
        // A rate of 0 makes the next load fail and a rate of 1 makes it fill, both without
        // reloading the scene.
        inspector.fillRate = 0;
        inspector.SetLatency(0f);
        inspector.Load(AdFormat.Interstitial);
        Deliver();
        Assert.Equal(AdUnitState.Failed, State(AdFormat.Interstitial));
        inspector.fillRate = 1;
        inspector.Load(AdFormat.Interstitial);
        Deliver();
        Assert.Equal(AdUnitState.Ready, State(AdFormat.Interstitial));

        string folder = Directory.CreateTempSubdirectory("inspector").FullName;
        try
        {
            string path = inspector.Export(folder);
            Assert.Contains(path, inspector.message);
            Assert.Equal(folder, Path.GetDirectoryName(path));
            string[] lines = File.ReadAllLines(path);
            // The export has one JSON object per line and one line per logged event.
            Assert.Equal(inspector.logCount, lines.Length);
            JsonElement[] read = [.. lines.Select(l => JsonDocument.Parse(l).RootElement)];
            // The export runs from oldest to newest while the log is newest first, hence the
            // reversal before comparing.
            Assert.Equal(inspector.log.Reverse().Select(e => e.kind), read.Select(r => r.GetProperty("kind").GetString()));
            JsonElement failed = read.First(r => r.GetProperty("kind").GetString() == "error");
            Assert.Equal((204, "interstitial"), (failed.GetProperty("errorCode").GetInt32(), failed.GetProperty("format").GetString()));
            Assert.Equal(desktop.settings.networkIds.Length, failed.GetProperty("waterfall").GetProperty("steps").GetArrayLength());
        }
        finally
        {
            // Removes the temporary folder with its export even when an assertion fails.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_report_sent_after_a_video_and_the_servers_answer_are_in_the_log()
    {
        await using ReportServerHost server = ReportServerHost.Start();
        // Set before the scene is loaded, so that its advertising layer starts with the local
        // server's address and token.
        ReportSettings.Use(server.url, server.accessToken);
        SceneManager.LoadScene(PlayingScene.Name);
        // The conditions are tested in order: the SDK is settled only once the facade exists and
        // has posting turned on, and the video is asked about last.
        StepUntil(() => AdLayer.inUse?.facade?.isPost == true && desktop.Settle() && tobid.IsRewardAdReady(), "the game's advertising layer has a video");

        inspector.Show(AdFormat.RewardedVideo);
        // Running the video for its full length makes it count as watched before it is closed.
        desktop.fullWindowAd!.Advance(desktop.fullWindowAd.lengthSeconds);
        Deliver();
        Assert.True(desktop.fullWindowAd!.Close());
        Deliver();
        // The answer comes from a running server, so waiting for it takes real time and not only
        // stepped frames.
        StepUntil(() => inspector.log.Any(e => e.kind == "report answer"), "the report is answered");

        // Single also fails on a second entry, so one video must lead to exactly one report.
        AdInspectorEntry sent = inspector.log.Single(e => e.kind == "report sent");
        Assert.Contains("\"adId\":\"" + Rewarded + "\"", sent.detail);
        Assert.True(inspector.log.First(e => e.kind == "report answer").runSeconds >= sent.runSeconds);
    }

    private static AdUnitState State(AdFormat format) => inspector.UnitOf(format).state;
}
