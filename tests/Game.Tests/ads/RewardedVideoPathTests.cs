using System.Collections.Concurrent;
using Match3.ReportServer.Testing;
using Match3.Tests.Ads.Support;
using Platform.Ads.Desktop;
using static Match3.Tests.Support.RealTimeSteps;

namespace Match3.Tests.Ads;

/// <summary>
/// A rewarded video for extra time, step by step, as ARCHITECTURE.md tells it: what the desktop ad
/// SDK was asked for and raised (its record), and the lines each part writes, with the thread that
/// wrote them and the game's clock at that moment.
/// </summary>
public sealed class RewardedVideoPathTests : AdTest
{
    private const string Ad = "ToBid RewardAd ";
    private const string Received = "webRequest Received: ";
    private const string Fetched = "webRequest 请求成功";

    /// <summary>Each debug line with the thread that wrote it and the clock of the game at that moment.</summary>
    private sealed class Trace : ILogSink
    {
        private readonly ConcurrentQueue<(string line, int thread, float timeLeft)> _lines = new();

        public IReadOnlyList<(string line, int thread, float timeLeft)> lines => [.. _lines];

        public void Write(LogLevel level, string line)
        {
            if (level == LogLevel.Debug)
                _lines.Enqueue((line, Environment.CurrentManagedThreadId, GameController.instance is GameController game ? game._timeLeft : float.NaN));
        }

        /// <summary>The first line at or after <paramref name="from"/> that begins with <paramref name="prefix"/>; fails when there is none.</summary>
        public int IndexOf(string prefix, int from = 0)
        {
            var all = lines;
            for (int i = from; i < all.Count; i++)
                if (all[i].line.StartsWith(prefix, StringComparison.Ordinal))
                    return i;
            throw new Xunit.Sdk.XunitException($"no line \"{prefix}…\" after line {from} of:\n" + string.Join("\n", all.Select(l => l.line)));
        }

        public bool Has(string prefix) => lines.Any(l => l.line.StartsWith(prefix, StringComparison.Ordinal));
    }

    public RewardedVideoPathTests()
    {
        SystemInfo.deviceUniqueIdentifier = "path-device";
        // One network at one price, so the close's eCPM and network name are known.
        desktop.settings.networkIds = [13];
        desktop.settings.minEcpm = desktop.settings.maxEcpm = 1250;
    }

    [Fact]
    public async Task From_the_extra_time_press_to_the_panels_refresh_each_step_follows_the_last()
    {
        await using ReportServerHost server = ReportServerHost.Start();
        ReportSettings.Use(server.url, server.accessToken);
        ExtraTimeTests.StartPlaying();
        facade.isDebug = true; // the facade's own lines mark its two steps
        // The accounting has started (its first load is a video ready) and the panel's first fetch of the statistics has ended.
        Engine.StepSeconds(SimpleSdkManager.InitAdDelay);
        StepUntil(() => desktop.Settle() && tobid.IsRewardAdReady() && Logs.DebugLines.Any(l => l.StartsWith(Fetched, StringComparison.Ordinal)),
            "the advertising layer has started");
        VipPanel panel = VipPanel.instance!;
        GameController.timeLeft = 40f;
        int main = Environment.CurrentManagedThreadId;
        int callsBefore = desktop.record.calls.Count;
        int eventsBefore = desktop.record.events.Count;
        var trace = new Trace();
        Log.AddSink(trace);

        // 1. The press, on the frame loop: game -> accounting -> facade -> adapter -> rewarded unit -> the SDK's handle.
        ExtraTimeTests.Click("GameScreen/" + PlayingSceneUi.ExtraTimeButtonName);
        Assert.Equal([new AdCall(AdFormat.RewardedVideo, "Show", Rewarded)], desktop.record.calls.Skip(callsBefore));
        int played = trace.IndexOf("Sdk " + Rewarded + ") PlayRewardAd ");
        trace.IndexOf(Ad + "ShowAd " + Rewarded, played);
        FullWindowAd video = desktop.fullWindowAd ?? throw new Xunit.Sdk.XunitException("the press opened no video");

        // 2. The SDK raises "shown" on its own thread; the unit hears it only in the next frame.
        Assert.True(desktop.Settle());
        Assert.False(trace.Has(Ad + "OnAdShown"));
        Engine.Step(Frame);
        Assert.True(trace.Has(Ad + "OnAdShown " + Rewarded));

        // 3. The video plays to its end under a stopped clock: its end and its reward come the same way.
        video.Advance(video.lengthSeconds);
        Deliver();
        trace.IndexOf(Ad + "OnAdRewarded " + Rewarded, trace.IndexOf(Ad + "OnVideoEnded " + Rewarded));
        Assert.Equal(40f, GameController.timeLeft);

        // 4. The player closes it: nothing happens until the frame loop takes the event over.
        Assert.True(video.Close());
        Assert.True(desktop.Settle());
        Assert.False(trace.Has(Ad + "OnAdClosed"));
        Engine.Step(Frame);

        // 5. In that one frame: the unit, the game's callback (+120 s), the facade, the accounting's eCPM, the record filled.
        int closed = trace.IndexOf(Ad + "OnAdClosed " + DesktopNetworks.NameOf(13) + " " + Rewarded);
        int handled = trace.IndexOf("Sdk  OnAdsCloseCallBack True", closed);
        int filled = trace.IndexOf("adData.sonChannel ", handled);
        // The first record's report goes once its public address is known, a few frames later: no frame waits for it.
        Assert.False(trace.Has("webRequest:json= "));
        StepUntil(() => trace.Has("webRequest:json= "), "the report is sent");
        int sent = trace.IndexOf("webRequest:json= ", filled);
        var lines = trace.lines;
        Assert.Contains("\"ip\":\"127.0.0.1\"", lines[sent].line, StringComparison.Ordinal);
        Assert.Equal(40f, lines[closed].timeLeft);
        Assert.Equal(160f, lines[handled].timeLeft); // the callback ran between the two
        Assert.Equal("已完成奖励", panel.adStatusText!.text);
        Assert.Equal("12.50", Prefs.GetString("lastEcpmKey"));
        Assert.Equal(0, AdManager.instance!.playAdCount); // extra time is not counted
        Assert.Contains("\"ecpm\":\"12.50\"", lines[sent].line, StringComparison.Ordinal);

        // 6. The report is accepted, the device's statistics fetched and shown on the panel.
        StepUntil(() => trace.lines.SkipWhile(l => !l.line.StartsWith(Received, StringComparison.Ordinal)).Any(l => l.line.StartsWith(Fetched, StringComparison.Ordinal)),
            "the report is accepted and the statistics come back");
        int received = trace.IndexOf(Received, sent);
        int refreshed = trace.IndexOf(VipPanel.TodayLabel, received);
        trace.IndexOf(Fetched, refreshed);
        Assert.Equal(VipPanel.TodayLabel + "1", panel.adCountText!.text);
        Assert.True(Prefs.HasKey(VipPanel.FinishTimeKey));

        // The SDK asked for nothing more; it raised this showing's four events, all on its own thread.
        Assert.Single(desktop.record.calls.Skip(callsBefore));
        AdEvent[] raised = [.. desktop.record.events.Skip(eventsBefore)];
        Assert.Equal(["Shown", "VideoEnded", "Rewarded", "Closed"], raised.Select(e => e.name));
        Assert.All(raised, e => Assert.Equal((AdFormat.RewardedVideo, Rewarded, desktop.eventThreadId), (e.format, e.placementId, e.threadId)));
        Assert.NotEqual(main, desktop.eventThreadId);
        // Every line of the game and the ad layer was written on the frame loop's thread.
        Assert.All(trace.lines, l => Assert.Equal(main, l.thread));
        Assert.Empty(Logs.ErrorLines);
    }
}
