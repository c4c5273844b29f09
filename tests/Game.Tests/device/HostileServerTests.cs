/*
 * Points the report settings at a scripted HTTP server, then drives NetManager through reports and
 * statistics fetches in stepped real time. Each test installs its server before SdkObject builds
 * the client, and reads the outcome from the requests received, the log lines, the stored
 * preferences or the queue of waiting reports. A failed report leaves a debug line starting with
 * "webRequest Error: " and a failed fetch leaves an error line, so waiting for one of each means
 * that both exchanges have ended.
 */
using System.Net;
using static Match3.Tests.Support.RealTimeSteps;

namespace Match3.Tests.Device;

/// <summary>
/// The report client against servers that answer in the report server's place with intent: they
/// redirect it elsewhere, answer without end, or send figures no device could have.
/// </summary>
public class HostileServerTests : DeviceTest
{
    private const string Token = "token-every-copy-carries";

    /// <summary>
    /// The figures differ from the local ones a test stores (4 against 3, 17 against 9), so taking
    /// them is visible. The lying test inserts its extra member at the two closing braces, so they
    /// must stay adjacent and occur once.
    /// </summary>
    private const string SaneStatistics =
        "{\"success\":true,\"result\":{\"deviceId\":\"d-1\",\"todayVideo\":4,\"monthVideo\":17,\"monthTotal\":88.25,\"phoneType\":\"ph\"}}";

    private static ScriptedHttpServer ServeAsReportServer(Func<HttpListenerContext, ScriptedHttpServer.Request, CancellationToken, Task> answer)
    {
        var server = new ScriptedHttpServer(answer);
        ReportSettings.Use(server.url, Token);
        return server;
    }

    /// <summary>The report client on the facade's object with the statistics panel under it, started.</summary>
    private static (NetManager client, VipPanel panel) SdkObject()
    {
        var sdk = new GameObject("Sdk");
        NetManager client = sdk.AddComponent<NetManager>();
        VipPanel panel = VipPanelContent.Build(sdk.transform).AddComponent<VipPanel>();
        // One step lets the panel start: until then its text fields, which tests read with a
        // null-forgiving operator, are not found yet.
        Engine.Step(1f / 60f);
        return (client, panel);
    }

    private int Count(string prefix) => Logs.DebugLines.Count(line => line.StartsWith(prefix, StringComparison.Ordinal));

    private static bool HasToken(ScriptedHttpServer.Request request) =>
        request.headers.TryGetValue("X-Access-Token", out string? token) && token == Token;

    /// <summary>
    /// 302 lets a client turn a POST into a GET, while 307 and 308 demand the same method and body,
    /// so following one of those would carry the report itself along.
    /// </summary>
    [Theory]
    [InlineData(302)]
    [InlineData(307)]
    [InlineData(308)]
    public void A_server_that_redirects_elsewhere_gets_no_report_to_it_and_the_token_never_reaches_the_other_host(int status)
    {
        using var elsewhere = new ScriptedHttpServer((context, _, _) => ScriptedHttpServer.Reply(context, 200, SaneStatistics));
        using var server = ServeAsReportServer((context, request, _) =>
        {
            context.Response.RedirectLocation = elsewhere.url + request.pathAndQuery;
            return ScriptedHttpServer.Reply(context, status, "");
        });
        var (client, _) = SdkObject();
        var record = new AdData { ecpm = "1.00" }; // its address echo is sent away too

        client.SendJSONRequest(record);
        client.GetServerData();
        StepUntil(() => Count("webRequest Error: ") == 1 && Logs.ErrorLines.Count == 1, "the report and the fetch fail");
        StepFor(TimeSpan.FromMilliseconds(300));

        Assert.Empty(elsewhere.received);
        // Sorting makes the check independent of arrival order. The list is exact, so the echo,
        // the fetch and the report were each sent once and not repeated.
        Assert.Equal(["GET /ip", "GET " + NetManager.StatisticsPath + SystemInfo.deviceUniqueIdentifier, "POST " + NetManager.ReportPath],
            server.received.Select(r => r.method + " " + r.pathAndQuery).Order());
        Assert.All(server.received.Where(r => r.pathAndQuery != "/ip"), r => Assert.True(HasToken(r)));
        // Each failed exchange is said once, with where it was sent: the report's in the debug log, the fetch's in the error log.
        string followed = $"a redirect to {elsewhere.url} is not followed";
        Assert.Single(Logs.DebugLines, line => line.Contains(followed, StringComparison.Ordinal));
        Assert.Contains(followed, Assert.Single(Logs.ErrorLines), StringComparison.Ordinal);
        // A failed address echo still settles the matter: the address counts as known and is
        // empty, so the report goes out without it.
        Assert.Equal(("", true), (record.ip, record.ipKnown));
        Assert.False(Prefs.HasKey("FinishTime"));
        Assert.Equal(0, client.queue.count); // a redirect is an answer: trying again would meet it again
    }

    [Fact]
    public void A_report_addressed_to_another_host_is_not_sent_so_the_token_stays_with_the_report_server()
    {
        using var elsewhere = new ScriptedHttpServer((context, _, _) => ScriptedHttpServer.Reply(context, 200, "{}"));
        using var server = ServeAsReportServer((context, _, _) => ScriptedHttpServer.Reply(context, 200, "{}"));
        var (client, _) = SdkObject();

        // Starts the post directly because SendJSONRequest takes no address. The body is
        // ready-made, so no address echo is asked for and both servers must stay without requests.
        client.StartSequence(client.PostJSONRequest(elsewhere.url + NetManager.ReportPath, "{\"ecpm\":\"1.00\"}"));
        StepFor(TimeSpan.FromMilliseconds(300));

        Assert.Empty(elsewhere.received);
        Assert.Empty(server.received);
        Assert.Equal(1, Count("webRequest Error: "));
        Assert.Equal(0, client.queue.count);
    }

    /// <summary>
    /// Status, the flag handed to the server as declared, and whether the report must remain
    /// queued. With 200 the oversized answer fails the exchange and the report is dropped; only 503
    /// leaves one in the queue.
    /// </summary>
    public static TheoryData<int, bool, bool> HugeAnswers => new()
    {
        { 200, true, false },
        { 200, false, false },
        { 503, true, true }, // a server in trouble: the report waits for a new try
    };

    [Theory]
    [MemberData(nameof(HugeAnswers))]
    public void A_server_answering_a_hundred_megabytes_costs_neither_memory_nor_log(int status, bool declared, bool kept)
    {
        const long hundredMegabytes = 100L * 1024 * 1024;
        using var server = ServeAsReportServer((context, _, _) => ScriptedHttpServer.Huge(context, status, hundredMegabytes, declared));
        var (client, _) = SdkObject();
        Prefs.SetFloat("TodayVideo", 3);
        // Read after the scene is built, so its cost is left out. Two answers of 104,857,600 bytes
        // would add about 210 million, far above the limit of 33,554,432.
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);

        client.SendJSONRequest(new AdData { ecpm = "1.00" });
        client.GetServerData();
        StepUntil(() => Count("webRequest Error: ") == 1 && Logs.ErrorLines.Count == 1, "the report and the fetch fail");

        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        // The whole process's allocations, the test server's own included: taking the answers in would be hundreds of megabytes.
        Assert.True(allocated < 32 * 1024 * 1024, $"The exchanges allocated {allocated / 1024} KiB.");
        string[] lines = [.. Logs.DebugLines, .. Logs.ErrorLines];
        Assert.True(lines.Sum(line => line.Length) < 4096, "The log took in the answers:\n" + string.Join("\n", lines.Select(l => l[..Math.Min(l.Length, 200)])));
        Assert.Equal(3f, Prefs.GetFloat("TodayVideo"));
        Assert.False(Prefs.HasKey("FinishTime"));
        Assert.Equal(kept ? 1 : 0, client.queue.count);
    }

    [Fact]
    public void A_long_answer_within_the_bound_is_taken_and_only_its_head_is_logged_on_one_line()
    {
        // The line break is followed by text shaped like the client's own log line, which could
        // pass for one if the break reached the log.
        string answer = "{\"success\":true,\r\n\"forged\":\"webRequest Received: all well\",\"message\":\"" + new string('m', 6000) + "\"}";
        using var server = ServeAsReportServer((context, request, _) => ScriptedHttpServer.Reply(context, 200, request.method == "POST" ? answer : SaneStatistics));
        var (client, _) = SdkObject();

        client.SendJSONRequest(new AdData { ecpm = "1.00" });
        // The test asks for no statistics itself; the accepted report sets off the fetch, whose
        // success line is awaited here.
        StepUntil(() => Count("webRequest 请求成功") == 1, "the report is accepted and the statistics fetched");

        string received = Assert.Single(Logs.DebugLines, line => line.StartsWith("webRequest Received: ", StringComparison.Ordinal));
        // Line breaks become spaces: the answer adds no line of its own to the log.
        Assert.Equal("webRequest Received: " + answer[..NetManager.LogHeadLength].Replace('\r', ' ').Replace('\n', ' ') + $"... ({answer.Length} characters)", received);
        Assert.True(Prefs.HasKey("FinishTime"));
    }

    /// <summary>
    /// Each pair is a JSON member and the complaint expected in the log. 101 and 3101 lie one above
    /// their limits. 3e38 still fits a float and is refused by range, while 1e39 exceeds the
    /// largest float, about 3.4e38, and arrives as Infinity.
    /// </summary>
    public static TheoryData<string, string> Lies => new()
    {
        { "\"todayVideo\":3e38", "todayVideo 3E+38 is not a whole count from 0 to 100" },
        { "\"todayVideo\":-1", "todayVideo -1 is not a whole count from 0 to 100" },
        { "\"todayVideo\":2.5", "todayVideo 2.5 is not a whole count from 0 to 100" },
        { "\"todayVideo\":101", "todayVideo 101 is not a whole count from 0 to 100" },
        { "\"monthVideo\":-1e30", "monthVideo -1E+30 is not a whole count from 0 to 3100" },
        { "\"monthVideo\":3101", "monthVideo 3101 is not a whole count from 0 to 3100" },
        { "\"monthTotal\":-1e30", "monthTotal -1E+30 is not a total from 0 to 1E+09" },
        { "\"monthTotal\":3e38", "monthTotal 3E+38 is not a total from 0 to 1E+09" },
        { "\"monthTotal\":1e39", "monthTotal Infinity is not a total from 0 to 1E+09" },
        { "\"phoneType\":\"" + new string('p', 300) + "\"", "phoneType has 300 characters, more than 256" },
        { "\"deviceId\":\"" + new string('d', 300) + "\"", "deviceId has 300 characters, more than 256" },
    };

    [Theory]
    [MemberData(nameof(Lies))]
    public void Statistics_no_device_could_have_leave_the_local_figures_and_are_said_once(string lie, string said)
    {
        // Appends the lie to the result as a second member of the same name, for example
        // todayVideo 4 followed by todayVideo 101. The refusal shows that the later value is the
        // one read.
        string lying = SaneStatistics.Replace("}}", "," + lie + "}}", StringComparison.Ordinal);
        string answer = lying;
        // The lambda captures the variable, not its value, so assigning answer further down
        // changes what the running server sends.
        using var server = ServeAsReportServer((context, _, _) => ScriptedHttpServer.Reply(context, 200, answer));
        Prefs.SetFloat("TodayVideo", 3);
        Prefs.SetFloat("MonthVideo", 9);
        Prefs.SetFloat("MonthTotal", 12.5f);
        Prefs.SetString("PhoneType", "mine");
        var (client, panel) = SdkObject();
        string shown = panel.adCountText!.text + " " + panel.adCountMonthText!.text;
        int refreshes = Count(VipPanel.TodayLabel);

        // Two refused fetches but one error line expected: the same complaint is not repeated.
        for (int fetch = 1; fetch <= 2; fetch++)
        {
            client.GetServerData();
            StepUntil(() => server.received.Count == fetch, "the statistics are asked for");
            // The request has been received, but its answer still has to travel back and be judged
            // before the next fetch.
            StepFor(TimeSpan.FromMilliseconds(100));
        }

        Assert.Equal(["webRequest statistics not taken (" + said + "): the panel keeps its own figures"], Logs.ErrorLines);
        Assert.Equal((3f, 9f, 12.5f, "mine"), (Prefs.GetFloat("TodayVideo"), Prefs.GetFloat("MonthVideo"), Prefs.GetFloat("MonthTotal"), Prefs.GetString("PhoneType")));
        Assert.False(Prefs.HasKey("DeviceId"));
        Assert.Equal(shown, panel.adCountText!.text + " " + panel.adCountMonthText!.text);
        Assert.Equal(refreshes, Count(VipPanel.TodayLabel));
        Assert.Equal(0, Count("webRequest 请求成功"));

        // A sane answer afterwards is taken as ever.
        answer = SaneStatistics;
        client.GetServerData();
        StepUntil(() => Count("webRequest 请求成功") == 1, "the sane statistics arrive");
        Assert.Equal((4f, 17f, "ph"), (Prefs.GetFloat("TodayVideo"), Prefs.GetFloat("MonthVideo"), Prefs.GetString("PhoneType")));
    }
}
