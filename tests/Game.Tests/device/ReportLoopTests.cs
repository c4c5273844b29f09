using System.Diagnostics;
using System.Globalization;
using System.Text;
using Match3.ReportServer.Reports;
using Match3.ReportServer.Settings;
using Match3.ReportServer.Testing;
using Match3.Tests.Ads.Support;
using Match3.Tests.Device;
using Platform.Ads.Desktop;
using static Match3.Tests.Support.RealTimeSteps;

namespace Match3.Tests.Device;

/// <summary>
/// The report loop as the game runs it: the playing scene with the advertising scene and its
/// desktop configuration (reporting on), the desktop ad SDK serving the videos, and a real report
/// server on loopback.
/// </summary>
public sealed class ReportLoopTests : AdTest
{
    private const string Device = "loop-device";

    public ReportLoopTests()
    {
        SystemInfo.deviceUniqueIdentifier = Device;
        // One network and one price, so the report's network name and eCPM text are known.
        desktop.settings.networkIds = [13];
        desktop.settings.minEcpm = desktop.settings.maxEcpm = 1250;
    }

    private static VipPanel panel => VipPanel.instance!;

    private static ReportServerHost StartServer()
    {
        ReportServerHost server = ReportServerHost.Start();
        ReportSettings.Use(server.url, server.accessToken);
        return server;
    }

    /// <summary>Earlier reports of this device, posted straight to the server, so its figures differ from the local counts.</summary>
    private static async Task SeedReports(ReportServerHost server, params string[] ecpms)
    {
        using HttpClient client = server.Client();
        foreach (string ecpm in ecpms)
        {
            var record = new AdData { ecpm = ecpm, adId = "earlier", appPlatform = "baidu" };
            using var request = new HttpRequestMessage(HttpMethod.Post, NetManager.ReportPath.TrimStart('/'))
            {
                Content = new StringContent(record.ToJson(), Encoding.UTF8, "application/json"),
            };
            request.Headers.Add("X-Access-Token", server.accessToken);
            (await client.SendAsync(request)).EnsureSuccessStatusCode();
        }
    }

    /// <summary>Opens the game on its title, where the panel shows, and waits until the accounting has a video loaded.</summary>
    private static void OpenTitleWithVideoLoaded()
    {
        SceneManager.LoadScene(PlayingScene.Name);
        Engine.Step(Frame); // the playing scene starts and asks for the advertising scene
        Engine.Step(Frame); // which starts in turn
        Assert.True(facade.isPost, "the desktop configuration reports");
        Assert.True(Engine.StepUntil(() => panel.gameObject.activeInHierarchy, 5f), "the title never showed the statistics panel");
        StepUntil(() => desktop.Settle() && tobid.IsRewardAdReady() && panel.adStatusText!.text == AdManager.LoadedText, "the accounting has a video loaded");
    }

    private static void ClickPanelButton() =>
        EventSystem.current!.Click(panel.adButton!.GetComponent<RectTransform>()!.screenRect.center);

    private static void ClickGameControl(string path) =>
        EventSystem.current!.Click(GameObject.Find(PlayingSceneUi.CanvasName)!.transform.Find(path)!.gameObject.GetComponent<RectTransform>()!.screenRect.center);

    /// <summary>Plays the video on the window to its end and closes it, or skips it once that is offered.</summary>
    private static void FinishVideo(bool watch)
    {
        FullWindowAd video = desktop.fullWindowAd ?? throw new Xunit.Sdk.XunitException("no video covers the window");
        if (watch)
        {
            video.Advance(video.lengthSeconds);
            Deliver();
            Assert.True(video.Close());
        }
        else
        {
            video.Advance(video.skipAfterSeconds);
            Assert.True(video.Skip());
        }
        Deliver();
        Assert.Null(desktop.fullWindowAd);
    }

    private int Count(string prefix) => Logs.DebugLines.Count(line => line.StartsWith(prefix, StringComparison.Ordinal));

    [Fact]
    public async Task A_video_from_the_panels_button_is_reported_and_the_panel_shows_the_servers_figures()
    {
        await using ReportServerHost server = StartServer();
        await SeedReports(server, "5.00", "6.00");
        OpenTitleWithVideoLoaded();
        StepUntil(() => panel.adCountText!.text == VipPanel.TodayLabel + "2", "the panel shows the figures the server had at start");
        DateTime before = LocalClock.now.AddSeconds(-1);

        ClickPanelButton();
        FinishVideo(watch: true);
        StepUntil(() => Count("webRequest 请求成功") == 2, "the report is accepted and the figures fetched again");

        StoredReport report = (await server.store.LatestReportsAsync(10)).Single(r => r.Value("adId") != "earlier");
        AdData sent = facade.adData!;
        Assert.Equal(
            ("12.50", "chuanshanjia", Rewarded, "desktop"),
            (report.Value("ecpm"), report.Value("appPlatform"), report.Value("adId"), report.Value("sonChannel")));
        Assert.Equal(
            (Device, "Main", "instenctive_ad", "127.0.0.1", AppIdentity.productName),
            (report.Value("deviceId"), report.Value("channel"), report.Value("adType"), report.Value("ip"), report.Value("appName")));
        Assert.Equal(ReportFields.Keys.Select(key => (string)typeof(AdData).GetField(key)!.GetValue(sent)!), report.values);
        string finish = Prefs.GetString("FinishTime");
        Assert.InRange(DateTime.ParseExact(finish, AdData.TimeFormat, CultureInfo.InvariantCulture), before, LocalClock.now);

        // Three on the server, one counted here: the server's figures win.
        Assert.Equal(1, AdManager.instance!.playAdCount);
        Assert.Equal(
            ("今日视频：3", "本月视频：3", "完成时间：\n" + finish, "本月总价：23.50"),
            (panel.adCountText!.text, panel.adCountMonthText!.text, panel.finishTimeText!.text, panel.ecpmTotalText!.text));
        Assert.Empty(Logs.ErrorLines);
        Assert.DoesNotContain(Logs.DebugLines, line => line.Contains(server.accessToken, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_extra_time_video_is_reported_whether_watched_or_skipped_and_is_not_counted_here(bool watch)
    {
        await using ReportServerHost server = StartServer();
        OpenTitleWithVideoLoaded();
        ClickGameControl(PlayingSceneUi.MainScreenName + "/" + PlayingSceneUi.PlayButtonName);
        Assert.True(Engine.StepUntil(() => GameController.state == GameState.Playing && !BoardController.updatingBoard, 30f), "the game never started");
        GameController.timeLeft = 40f;

        ClickGameControl("GameScreen/ExtraTimeButton");
        FinishVideo(watch);
        StepUntil(() => Count("webRequest 请求成功") == 2, "the report is accepted and the figures fetched");

        StoredReport report = Assert.Single(await server.store.LatestReportsAsync(10));
        Assert.Equal(("12.50", Rewarded), (report.Value("ecpm"), report.Value("adId")));
        Assert.True(Prefs.HasKey("FinishTime"));
        Assert.Equal(1f, Prefs.GetFloat(VipPanel.TodayVideoKey));
        Assert.Equal(0, AdManager.instance!.playAdCount);
        Assert.Equal(watch ? 160f : 40f, GameController.timeLeft, 1f);
        Assert.Equal(GameState.Playing, GameController.state);
        Assert.Empty(Logs.ErrorLines);
    }

    [Fact]
    public async Task The_record_is_made_at_the_first_report_and_kept_across_a_return_to_the_game()
    {
        await using ReportServerHost server = StartServer();
        OpenTitleWithVideoLoaded();
        ClickPanelButton();
        FinishVideo(watch: true);
        StepUntil(() => Count("webRequest Received: ") == 1, "the first report is accepted");
        SimpleSdkManager firstFacade = facade;
        AdData first = facade.adData!;

        SceneManager.LoadScene(PlayingScene.Name); // the way back from the parameter screen
        Engine.Step(Frame);
        LoadVideo(); // the accounting holds its own load back during the cooldown
        AdManager.instance!.PlayReliveVideoAd(_ => { });
        Deliver();
        FinishVideo(watch: true);
        StepUntil(() => Count("webRequest Received: ") == 2, "the second report is accepted");

        Assert.Same(firstFacade, facade);
        Assert.Same(first, facade.adData);
        Assert.Equal(2, (await server.store.LatestReportsAsync(10)).Count);
        // A new record would start from the constructor's channel again.
        Assert.Equal(["adData.sonChannel vantrel", "adData.sonChannel desktop"], Logs.DebugLines.Where(l => l.StartsWith("adData.sonChannel ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0, "今日视频：2")] // an earlier day's eCPM and none today: the panel asks the server again
    [InlineData(1, "今日视频：1")] // a video counted today: the panel shows its own count and asks nothing
    public async Task Showing_the_panel_again_fetches_the_figures_only_after_an_earlier_video_and_none_today(int countedToday, string shown)
    {
        await using ReportServerHost server = StartServer();
        Prefs.SetString("lastEcpmKey", "7.25");
        Prefs.SetInt("PlayAdCount" + LocalClock.now.ToString("yyyyMMdd", CultureInfo.InvariantCulture), countedToday);
        bool asksAgain = countedToday == 0;
        OpenTitleWithVideoLoaded();
        // The first showing asks when the panel starts, and also as it is enabled when it would ask again.
        int fetches = asksAgain ? 2 : 1;
        StepUntil(() => Count("webRequest 请求成功") == fetches, "the first showing's fetches end");
        await SeedReports(server, "5.00", "6.00"); // reported meanwhile by another install of this device

        panel.gameObject.SetActive(false);
        panel.gameObject.SetActive(true);
        if (asksAgain)
            StepUntil(() => Count("webRequest 请求成功") == fetches + 1, "the panel asks the server again");
        StepFor(TimeSpan.FromMilliseconds(300));

        Assert.Equal(fetches + (asksAgain ? 1 : 0), Count("webRequest 请求成功"));
        Assert.Equal(shown, panel.adCountText!.text);
    }

    [Fact]
    public void With_the_server_down_the_game_goes_on_nothing_is_stored_and_the_panel_keeps_its_own_counts()
    {
        Assert.Equal(Support.ClosedLoopbackPort.url, ReportSettings.serverUrl); // the test base's refusing port
        OpenTitleWithVideoLoaded();

        ClickPanelButton();
        FinishVideo(watch: true);
        StepUntil(() => Count("webRequest Error: ") == 1, "the report fails");
        StepFor(TimeSpan.FromMilliseconds(300));

        Assert.False(Prefs.HasKey("FinishTime"));
        Assert.False(Prefs.HasKey(VipPanel.TodayVideoKey));
        Assert.Equal("", facade.adData!.ip);
        Assert.Equal(("今日视频：1", "本月视频：1", "完成时间：\n", "本月总价：12.50"),
            (panel.adCountText!.text, panel.adCountMonthText!.text, panel.finishTimeText!.text, panel.ecpmTotalText!.text));
        Assert.True(SaveTime.LoadTime() > 0f, "the cooldown after the video did not start");
        Assert.Empty(ErrorLinesButReports);

        ClickGameControl(PlayingSceneUi.MainScreenName + "/" + PlayingSceneUi.PlayButtonName);
        Assert.True(Engine.StepUntil(() => GameController.state == GameState.Playing, 5f), "the game never started");
    }

    /// <summary>Plays an extra-time video of this eCPM (in hundredths) to its end and closes it.</summary>
    private static void CloseVideoWorth(int ecpmHundredths)
    {
        desktop.settings.minEcpm = desktop.settings.maxEcpm = ecpmHundredths;
        LoadVideo();
        AdManager.instance!.PlayReliveVideoAd(_ => { });
        Deliver();
        FinishVideo(watch: true);
    }

    [Fact]
    public void A_server_that_never_answers_holds_up_no_frame_and_the_report_waits_for_a_new_try()
    {
        HttpLimits.exchangeTimeout = TimeSpan.FromSeconds(1.5);
        using var silent = new ScriptedHttpServer((_, _, stop) => ScriptedHttpServer.Silence(stop));
        ReportSettings.Use(silent.url, "token");
        OpenTitleWithVideoLoaded(); // the panel's first fetch hangs meanwhile
        // An extra-time video: the close builds the first report record and does nothing else that takes time.
        AdManager.instance!.PlayReliveVideoAd(_ => { });
        Deliver();
        FullWindowAd video = desktop.fullWindowAd ?? throw new Xunit.Sdk.XunitException("no video covers the window");
        video.Advance(video.lengthSeconds);
        Deliver();
        Assert.True(video.Close());

        // From the close on, while the address echo and then the report hang: the engine's own work in each frame.
        var frames = new List<double>();
        var wall = Stopwatch.StartNew();
        var step = new Stopwatch();
        while (Count("webRequest Error: ") == 0)
        {
            Assert.True(wall.Elapsed < TimeSpan.FromSeconds(10), "the report never gave up");
            Assert.True(desktop.Settle());
            step.Restart();
            Engine.Step(Frame);
            frames.Add(step.Elapsed.TotalMilliseconds);
            Thread.Sleep(2);
        }

        Assert.NotNull(facade.adData); // the close built the record in one of those frames
        Assert.True(wall.Elapsed > TimeSpan.FromSeconds(2), $"the exchanges ended after {wall.Elapsed.TotalSeconds:0.0} s, before their time-outs");
        Assert.True(frames.Max() < 50, $"the longest of {frames.Count} frames took {frames.Max():0.0} ms");
        Assert.Equal("webRequest Error: Request timeout", Logs.DebugLines.Single(l => l.StartsWith("webRequest Error: ", StringComparison.Ordinal)));
        Assert.Equal("", facade.adData!.ip);
        Assert.Contains("\"ip\":\"\"", Logs.DebugLines.Single(l => l.StartsWith("webRequest:json= ", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Equal(1, facade.netManager!.queue.count);
        Assert.False(Prefs.HasKey("FinishTime"));
        Assert.Equal(GameState.Menu, GameController.state); // the title still runs
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task With_the_server_down_three_closed_videos_wait_and_are_stored_once_each_when_it_is_back(bool onlyInTheNextRun)
    {
        string url = "http://127.0.0.1:" + EchoHttpServer.FreePort().ToString(CultureInfo.InvariantCulture);
        string token = new ServerSettings().AccessToken;
        ReportSettings.Use(url, token);
        OpenTitleWithVideoLoaded();
        int[] ecpms = [1250, 1350, 1450];
        foreach (int ecpm in ecpms)
            CloseVideoWorth(ecpm);
        StepUntil(() => Count("webRequest:json= ") == 3 && Count("webRequest Error: ") >= 3, "the three reports fail");
        Assert.Equal(3, facade.netManager!.queue.count);
        Assert.True(Prefs.HasKey(ReportQueue.PrefsKey));

        if (onlyInTheNextRun)
        {
            // The program ends, saving its data; the next run starts while the server is still down.
            Prefs.Save();
            Engine.Reset();
            ReportSettings.Use(url, token);
            Prefs.Open(StorePath);
            SystemInfo.deviceUniqueIdentifier = Device;
            GameContent.Register();
            desktop.settings.loadLatencySeconds = 0f;
            SceneManager.LoadScene(PlayingScene.Name);
            Engine.Step(Frame);
            Engine.Step(Frame);
            Assert.Equal(3, facade.netManager!.queue.count);
        }
        await using ReportServerHost server = ReportServerHost.Start(settings => settings.Listen = url);
        StepUntil(() => facade.netManager!.queue.count == 0 && Count("webRequest 请求成功") >= 1, "the waiting reports are sent and the figures fetched");
        StepFor(TimeSpan.FromMilliseconds(300));

        IReadOnlyList<StoredReport> stored = await server.store.LatestReportsAsync(10);
        Assert.Equal(["12.50", "13.50", "14.50"], stored.Select(r => r.Value("ecpm")).Order());
        Assert.All(stored, r => Assert.Equal((Device, Rewarded, "chuanshanjia"), (r.Value("deviceId"), r.Value("adId"), r.Value("appPlatform"))));
        Assert.False(Prefs.HasKey(ReportQueue.PrefsKey));
        Assert.True(Prefs.HasKey("FinishTime"));
        Assert.Equal("今日视频：3", panel.adCountText!.text); // the server's count of the three; extra time is not counted here
    }
}
