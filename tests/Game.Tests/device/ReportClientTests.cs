/*
 * Sends reports and fetches statistics through NetManager, either against a real report server or
 * against an echo server with a chosen body and status. A test that talks to a server sets its
 * address first, then builds the scene object, starts an exchange and steps the engine until a log
 * line marks its end. An accepted report logs "webRequest Received: " and sets off a fetch; the
 * fetch stores its figures in the preferences, refreshes the panel and logs the Success text.
 */
using System.Text.Json;
using Match3.ReportServer.Testing;
using static Match3.Tests.Support.RealTimeSteps;

namespace Match3.Tests.Device;

/// <summary>The game's report client against the real report server on loopback.</summary>
public class ReportClientTests : DeviceTest
{
    /// <summary>
    /// Logged when a statistics answer has been stored, not when a report is accepted; since a
    /// fetch follows an accepted report, waiting for this line covers both.
    /// </summary>
    private const string Success = "webRequest 请求成功";

    /// <summary>
    /// Serves as the expected order twice: of the keys in the JSON body and of the values in the
    /// stored report. The names are also field names of AdData, which a test looks up by
    /// reflection.
    /// </summary>
    private static readonly string[] _keysInOrder =
    [
        "ecpm", "status", "deviceId", "adId", "userId", "channel", "sonChannel",
        "appName", "appPlatform", "adType", "phoneBrand", "phoneType", "ip", "startTime",
    ];

    private ReportServerHost StartServer(Action<ReportServer.Settings.ServerSettings>? configure = null)
    {
        ReportServerHost server = ReportServerHost.Start(configure);
        UseServer(server.url, server.accessToken);
        return server;
    }

    private static void UseServer(string url, string token)
    {
        ReportSettings.serverUrl = url;
        ReportSettings.accessToken = token;
    }

    /// <summary>The facade's object with the report client and the statistics panel under it.</summary>
    private (NetManager client, PanelView panel) SdkObject()
    {
        var sdk = new GameObject("Sdk");
        NetManager client = sdk.AddComponent<NetManager>();
        VipPanel panel = VipPanelContent.Build(sdk.transform).AddComponent<VipPanel>();
        Engine.Step(1f / 60f); // the panel finds its lines and shows itself once
        return (client, new PanelView(panel, this));
    }

    /// <summary>What the statistics panel shows of the server's figures, and how often it refreshed since it was made.</summary>
    private sealed class PanelView(VipPanel panel, ReportClientTests test)
    {
        /// <summary>
        /// Read when the view is made, after the panel's first showing, so that refreshes starts at
        /// zero and counts just what the exchanges cause.
        /// </summary>
        private readonly int _refreshesBefore = test.Count(VipPanel.TodayLabel);

        public int refreshes => test.Count(VipPanel.TodayLabel) - _refreshesBefore;

        /// <summary>
        /// The two counts come from the panel's texts, the total from the preferences, formatted
        /// with two decimals: a stored 12.5 ends the text with "total 12.50".
        /// </summary>
        public string shown => $"{panel.adCountText!.text} {panel.adCountMonthText!.text} total {Prefs.GetFloat(VipPanel.MonthTotalKey):F2}";
    }

    internal int Count(string prefix) => Logs.DebugLines.Count(line => line.StartsWith(prefix, StringComparison.Ordinal));

    private string SentJson(int index = 0) =>
        Logs.DebugLines.Where(l => l.StartsWith("webRequest:json= ", StringComparison.Ordinal)).ElementAt(index)["webRequest:json= ".Length..];

    private static AdData ClosedVideo(string ecpm, string adId)
    {
        var record = new AdData();
        record.ecpm = ecpm;
        record.appPlatform = "gromore";
        record.adId = adId;
        return record;
    }

    [Fact]
    public async Task A_closed_videos_report_is_stored_its_time_noted_and_the_statistics_come_back_to_the_panel()
    {
        await using ReportServerHost server = StartServer();
        // The record reads the device identity when it is constructed, so these must be set before
        // ClosedVideo runs.
        SystemInfo.deviceUniqueIdentifier = "e2e-device";
        SystemInfo.deviceName = "e2e-phone";
        var (client, panel) = SdkObject();
        AdData record = ClosedVideo("12.50", "placement-7");
        // One second of slack, because the stored time has whole seconds: a finish at 10:00:05.7
        // is read back as 10:00:05.0, which lies before a start at 10:00:05.5.
        DateTime before = LocalClock.now.AddSeconds(-1);

        client.SendJSONRequest(record);
        StepUntil(() => panel.refreshes == 1 && Count(Success) == 1, "the statistics are shown");

        var stored = Assert.Single(await server.store.LatestReportsAsync(10));
        // Reads the record's fields in key order after the send, so the address filled in on the
        // way is compared too.
        Assert.Equal(_keysInOrder.Select(k => (string)typeof(AdData).GetField(k)!.GetValue(record)!), stored.values);
        Assert.Equal("127.0.0.1", record.ip); // the server's own echo, by default
        DateTime finish = DateTime.ParseExact(Prefs.GetString("FinishTime"), "yyyy-MM-dd HH:mm:ss", null);
        Assert.InRange(finish, before, LocalClock.now);
        Assert.Equal("今日视频：1 本月视频：1 total 12.50", panel.shown);
        Assert.Equal("e2e-device", Prefs.GetString("DeviceId"));
        Assert.Equal("e2e-phone", Prefs.GetString("PhoneType"));
        Assert.Equal(1, Count("webRequest Received: {\"success\":true"));
        Assert.Empty(Logs.ErrorLines);
        Assert.DoesNotContain(Logs.DebugLines, line => line.Contains(server.accessToken, StringComparison.Ordinal));
    }

    public static TheoryData<string> FailedReports => new() { "server down", "wrong token", "server error" };

    [Theory]
    [MemberData(nameof(FailedReports))]
    public async Task A_failed_report_leaves_the_finish_time_and_statistics_and_fetches_nothing(string failure)
    {
        await using ReportServerHost server = StartServer();
        using var broken = new EchoHttpServer { status = 500, body = "{\"success\":false}" };
        switch (failure)
        {
            case "server down":
                UseServer(Match3.Tests.Support.ClosedLoopbackPort.url, server.accessToken);
                break;
            case "wrong token":
                UseServer(server.url, "not-the-token");
                break;
            default:
                // The report paths begin with a slash, so one at the end of the address would be
                // doubled.
                UseServer(broken.url.TrimEnd('/'), server.accessToken);
                break;
        }
        Prefs.SetString("FinishTime", "2024-01-01 00:00:00");
        Prefs.SetFloat("TodayVideo", 3);
        Prefs.SetFloat("MonthVideo", 9);
        var (client, panel) = SdkObject();

        client.SendJSONRequest(ClosedVideo("1.00", "p"));
        StepUntil(() => Count("webRequest Error: ") == 1, "the report fails");
        // The error line alone does not rule out a fetch that follows it; the extra time lets one
        // surface before the checks.
        StepFor(TimeSpan.FromMilliseconds(400));

        Assert.Equal("2024-01-01 00:00:00", Prefs.GetString("FinishTime"));
        Assert.Equal(3f, Prefs.GetFloat("TodayVideo"));
        Assert.Equal(9f, Prefs.GetFloat("MonthVideo"));
        Assert.Equal(0, panel.refreshes);
        Assert.Equal(0, Count("webRequest Received: "));
        Assert.Equal(0, Count(Success));
        Assert.Empty(Logs.ErrorLines); // no fetch, so no failed fetch either
        Assert.Empty(await server.store.LatestReportsAsync(10));
    }

    [Fact]
    public void A_statistics_answer_saying_no_success_is_still_stored()
    {
        // The success flag and the code are not decisive here: the figures in result are stored
        // and shown all the same.
        using var answer = new EchoHttpServer
        {
            body = "{\"success\":false,\"message\":\"later\",\"code\":500,\"result\":{\"deviceId\":\"d-9\",\"todayVideo\":4,\"monthVideo\":17,\"monthTotal\":88.25,\"phoneType\":\"ph\"},\"timestamp\":1}",
        };
        UseServer(answer.url.TrimEnd('/'), "t");
        var (client, panel) = SdkObject();

        client.GetServerData();
        StepUntil(() => Count(Success) == 1, "the statistics arrive");

        Assert.Equal("今日视频：4 本月视频：17 total 88.25", panel.shown);
        Assert.Equal("d-9", Prefs.GetString("DeviceId"));
        Assert.Equal("ph", Prefs.GetString("PhoneType"));
    }

    /// <summary>
    /// One body is not JSON, one has text where a number belongs, and one breaks off in the middle.
    /// Each must fail before anything is stored.
    /// </summary>
    [Theory]
    [InlineData("<html>busy</html>")]
    [InlineData("{\"result\":{\"todayVideo\":\"many\"}}")]
    [InlineData("{\"result\":")]
    public void A_statistics_answer_that_is_not_such_json_is_logged_as_an_error_and_stores_nothing(string body)
    {
        using var answer = new EchoHttpServer { body = body };
        UseServer(answer.url.TrimEnd('/'), "t");
        Prefs.SetFloat("TodayVideo", 3);
        var (client, panel) = SdkObject();

        client.GetServerData();
        StepUntil(() => Logs.ErrorLines.Count == 1, "the error is logged");

        Assert.StartsWith("webRequest ", Logs.ErrorLines[0]);
        Assert.Equal(3f, Prefs.GetFloat("TodayVideo"));
        Assert.False(Prefs.HasKey("DeviceId"));
        Assert.Equal(0, panel.refreshes);
        Assert.Equal(0, Count(Success));
    }

    [Fact]
    public void A_statistics_answer_without_a_result_stores_empty_texts_and_zeros()
    {
        // The result holds todayVideo alone. Its missing text replaces the stored "old" with an
        // empty one, its missing total is shown as 0.00, and its missing month count as unknown.
        using var answer = new EchoHttpServer { body = "{\"success\":true,\"result\":{\"todayVideo\":2}}" };
        UseServer(answer.url.TrimEnd('/'), "t");
        Prefs.SetString("PhoneType", "old");
        var (client, panel) = SdkObject();

        client.GetServerData();
        StepUntil(() => Count(Success) == 1, "the statistics arrive");

        // No accounting runs here: the month the server left out has no local count to fall back on yet.
        Assert.Equal("今日视频：2 本月视频：" + VipPanel.Unknown + " total 0.00", panel.shown);
        // The default "missing" tells a key stored as empty from a key that is absent.
        Assert.Equal("", Prefs.GetString("PhoneType", "missing"));
    }

    [Fact]
    public async Task Two_quick_closes_give_two_independent_reports_each_with_its_own_fetch()
    {
        await using ReportServerHost server = StartServer();
        var (client, panel) = SdkObject();
        AdData record = ClosedVideo("2.00", "first");

        client.SendJSONRequest(record);
        // The same record object is changed right after the first send. That both "first" and
        // "second" are stored shows the first report had already taken its values by then.
        record.ecpm = "3.00";
        record.adId = "second";
        client.SendJSONRequest(record);
        StepUntil(() => Count(Success) == 2, "both fetches end");

        var stored = await server.store.LatestReportsAsync(10);
        Assert.Equal(["first", "second"], stored.Select(r => r.Value("adId")).Order());
        Assert.Equal(2, Count("webRequest Received: "));
        Assert.Equal(2, panel.refreshes);
        Assert.Equal("今日视频：2 本月视频：2 total 5.00", panel.shown);
    }

    [Fact]
    public async Task The_body_holds_the_fourteen_keys_in_order_as_strings_and_an_unset_value_as_empty()
    {
        await using ReportServerHost server = StartServer();
        var (client, _) = SdkObject();
        var record = new AdData();
        record.phoneBrand = null!; // a field someone cleared still goes out, as ""

        client.SendJSONRequest(record);
        StepUntil(() => Count(Success) == 1, "the report is accepted");

        using JsonDocument body = JsonDocument.Parse(SentJson());
        // EnumerateObject yields members in document order, so this checks the order in the text
        // as well as the names.
        Assert.Equal(_keysInOrder, body.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.All(body.RootElement.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
        Assert.Equal("", body.RootElement.GetProperty("ecpm").GetString());
        Assert.Equal("", body.RootElement.GetProperty("adId").GetString());
        Assert.Equal("", body.RootElement.GetProperty("appPlatform").GetString());
        Assert.Equal("", body.RootElement.GetProperty("phoneBrand").GetString());
        Assert.Equal(JsonSerializer.Serialize(body.RootElement), SentJson()); // compact: nothing between the tokens
        // The empty eCPM text is accepted by the server and stored as the number 0.
        Assert.Equal(0.0, Assert.Single(await server.store.LatestReportsAsync(10)).ecpmValue);
    }

    [Fact]
    public void The_record_takes_the_devices_identity_and_a_fixed_channel_when_none_is_stored()
    {
        // The clock stands at 04:05:06 with an offset of eight hours, hence the local start time
        // 12:05:06 expected below.
        FixClock(new DateTime(2024, 5, 1, 4, 5, 6), TimeSpan.FromHours(8));
        SystemInfo.deviceUniqueIdentifier = "abc";
        SystemInfo.deviceModel = "Model X";
        SystemInfo.deviceName = "Name Y";
        // Nothing listens on the free port, so the address echo cannot answer and ip stays empty.
        DeviceTool.extranetIpUrl = $"http://127.0.0.1:{EchoHttpServer.FreePort()}/";

        var record = new AdData();
        // Stored between the two constructions: the first record's sonChannel falls back to the
        // fixed text, the second picks up the stored one.
        Prefs.SetString("channel", "stored");
        var withChannel = new AdData();

        Assert.Equal(("abc", "900150983CD24FB0D6963F7D28E17F72", "vantrel", "Model X", "Name Y", ""),
            (record.deviceId, record.userId, record.sonChannel, record.phoneBrand, record.phoneType, record.ip));
        Assert.Equal(("success", "Main", "instenctive_ad", "2024-05-01 12:05:06"), (record.status, record.channel, record.adType, record.startTime));
        Assert.Equal("stored", withChannel.sonChannel);
    }

    [Fact]
    public void Before_first_activation_there_is_no_statistics_address_and_nothing_is_fetched()
    {
        using var answer = new EchoHttpServer();
        UseServer(answer.url.TrimEnd('/'), "t");
        var sdk = new GameObject("Sdk");
        // Deactivating the object before adding the component keeps Awake from running, which in
        // the engine happens on first activation.
        sdk.SetActive(false);
        NetManager client = sdk.AddComponent<NetManager>();

        client.GetServerData();
        // Time for a request to go out and fail or succeed; either would leave a log line.
        StepFor(TimeSpan.FromMilliseconds(200));

        Assert.Empty(Logs.DebugLines);
        Assert.Empty(Logs.ErrorLines);
    }
}
