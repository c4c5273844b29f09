/*
 * Sends reports to a running server over HTTP and checks both the answer and what the store holds
 * afterwards. The tests of storing and refusing reports run once per name in Backend.Both: a
 * Backend is created, starts the server and is disposed after it. BadRequests supplies the
 * refusals as data, each with the status it must get. The tests of the statistics' demands and of
 * the echo start a server directly, without a Backend.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Match3.ReportServer.Testing;

namespace Match3.ReportServer.Tests;

public class ReportIntakeTests
{
    /// <summary>
    /// The cases are built before a server exists, so they take the token from this constant
    /// instead of server.accessToken. The rows that expect 400 hold only if the server accepts it.
    /// </summary>
    private const string DevelopmentToken = Settings.ServerSettings.DevelopmentAccessToken;

    /// <summary>Bad requests: what the body or token is, and the status it must get.</summary>
    public static IEnumerable<object[]> BadRequests()
    {
        string valid = SampleReports.Report().ToJsonString();
        // The two wrong tokens differ from the right one in the last character or stop after 20,
        // so a comparison of the beginning alone would let one through. The oversized body is
        // valid JSON followed by 17 KiB of spaces, which JSON permits, so its size is all that is
        // wrong with it.
        var cases = new (string name, Func<string> body, string? token, HttpStatusCode status)[]
        {
            ("no token", () => valid, null, HttpStatusCode.Unauthorized),
            ("wrong token", () => valid, DevelopmentToken[..^1] + "x", HttpStatusCode.Unauthorized),
            ("token with a prefix of the right one", () => valid, DevelopmentToken[..20], HttpStatusCode.Unauthorized),
            ("not JSON", () => "ecpm=12.50&status=success", DevelopmentToken, HttpStatusCode.BadRequest),
            ("cut-off JSON", () => valid[..^5], DevelopmentToken, HttpStatusCode.BadRequest),
            ("an array", () => "[" + valid + "]", DevelopmentToken, HttpStatusCode.BadRequest),
            ("a key missing", () => Without("adId"), DevelopmentToken, HttpStatusCode.BadRequest),
            ("a number", () => With("ecpm", JsonValue.Create(12.5)), DevelopmentToken, HttpStatusCode.BadRequest),
            ("a null", () => With("ip", null), DevelopmentToken, HttpStatusCode.BadRequest),
            ("an object", () => With("deviceId", new JsonObject { ["id"] = "d" }), DevelopmentToken, HttpStatusCode.BadRequest),
            ("an absurdly long value", () => With("appName", new string('a', 257)), DevelopmentToken, HttpStatusCode.BadRequest),
            ("a start time of another form", () => With("startTime", "2024/05/01 12:00"), DevelopmentToken, HttpStatusCode.BadRequest),
            ("an oversized body", () => With("appName", "a") + new string(' ', 17 * 1024), DevelopmentToken, HttpStatusCode.RequestEntityTooLarge),
        };
        // The 13 cases are repeated for each backend. A null token is passed on as it is, meaning
        // a request without one.
        foreach (string backend in Backend.Both)
        {
            foreach (var c in cases)
                yield return [backend, c.name, c.body(), c.token!, c.status];
        }

        // Like With below, starts from a new sample report, so a change made for one case does not
        // reach another.
        static string Without(string key)
        {
            JsonObject report = SampleReports.Report();
            report.Remove(key);
            return report.ToJsonString();
        }

        // A null value is stored as JSON null; the key stays, unlike in Without.
        static string With(string key, JsonNode? value)
        {
            JsonObject report = SampleReports.Report();
            report[key] = value;
            return report.ToJsonString();
        }
    }

    [SkippableTheory]
    [MemberData(nameof(BadRequests))]
    public async Task A_bad_request_gets_its_status_and_stores_nothing(string backend, string name, string body, string? token, HttpStatusCode status)
    {
        // Declared before the server, so it is disposed after it: using declarations are released
        // in reverse order.
        using var database = new Backend(backend);
        await using ReportServerHost server = database.StartServer();
        using HttpClient client = server.Client();

        using HttpResponseMessage response = await SampleReports.PostAsync(client, body, token);

        // True instead of Equal, so the failure names the case.
        Assert.True(status == response.StatusCode, $"{name}: {response.StatusCode}");
        using JsonDocument answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.False(answer.RootElement.GetProperty("success").GetBoolean());
        Assert.Equal((int)status, answer.RootElement.GetProperty("code").GetInt32());
        Assert.Empty(await server.store.LatestReportsAsync(10));
    }

    [SkippableTheory]
    [MemberData(nameof(Backend.Both), MemberType = typeof(Backend))]
    public async Task A_report_is_acknowledged_and_kept_with_every_value(string backend)
    {
        using var database = new Backend(backend);
        await using ReportServerHost server = database.StartServer();
        using HttpClient client = server.Client();
        JsonObject report = SampleReports.Report("设备-1", adId: "it's \"quoted\"");

        using HttpResponseMessage response = await SampleReports.PostAsync(client, report.ToJsonString(), server.accessToken);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using JsonDocument answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.True(answer.RootElement.GetProperty("success").GetBoolean());
        var stored = Assert.Single(await server.store.LatestReportsAsync(10));
        // The stored values are compared in the order of ReportFields.Keys, so a swapped pair
        // fails too.
        Assert.Equal(Reports.ReportFields.Keys.Select(k => (string)report[k]!), stored.values);
        Assert.Equal("2024-05-01", stored.localDay);
        // Values arrive as strings (a JSON number is refused), so this number has been parsed from
        // the text.
        Assert.Equal(12.5, stored.ecpmValue);
    }

    [SkippableTheory]
    [MemberData(nameof(Backend.Both), MemberType = typeof(Backend))]
    public async Task Values_that_look_like_sql_are_kept_as_text_and_touch_no_other_device(string backend)
    {
        using var database = new Backend(backend);
        await using ReportServerHost server = database.StartServer();
        using HttpClient client = server.Client();
        // Stored first, so there is a row that the injected condition or the DELETE could hit.
        await SampleReports.PostAsync(client, SampleReports.Report("victim").ToJsonString(), server.accessToken);
        const string hostile = "x'; DELETE FROM reports; --";

        using HttpResponseMessage response = await SampleReports.PostAsync(client, SampleReports.Report(hostile).ToJsonString(), server.accessToken);
        // Pasted into a query, this id would close the quote and add a condition true for every
        // row.
        JsonElement victim = await SampleReports.StatisticsAsync(client, "victim' OR '1'='1", server.accessToken);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(2, (await server.store.LatestReportsAsync(10)).Count);
        Assert.Equal(0, victim.GetProperty("monthVideo").GetSingle());
    }

    [SkippableTheory]
    [MemberData(nameof(Backend.Both), MemberType = typeof(Backend))]
    public async Task Many_concurrent_reports_are_each_acknowledged_and_each_stored_once(string backend)
    {
        using var database = new Backend(backend);
        await using ReportServerHost server = database.StartServer();
        // A pool of connections as a real client keeps one, well within what one client may hold.
        using HttpClient client = server.Client(maxConnections: 32);

        // The 300 posts share at most 32 connections. The device ids repeat, device-0 to device-6,
        // while each ad id is used once and so identifies its report.
        HttpResponseMessage[] responses = await Task.WhenAll(Enumerable.Range(0, 300).Select(i =>
            SampleReports.PostAsync(client, SampleReports.Report("device-" + (i % 7), adId: "ad-" + i).ToJsonString(), server.accessToken)));

        Assert.All(responses, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        // All 300 ad ids are found, so none is lost; the total below, asked for with room up to
        // 1000, shows that none is stored twice.
        Assert.Equal(300, await server.store.CountAdIdsAsync([.. Enumerable.Range(0, 300).Select(i => "ad-" + i)]));
        Assert.Equal(300, (await server.store.LatestReportsAsync(1000)).Count);
    }

    [Fact]
    public async Task The_statistics_ask_for_the_token_and_a_device()
    {
        await using ReportServerHost server = ReportServerHost.Start();
        using HttpClient client = server.Client();

        using HttpResponseMessage noToken = await client.GetAsync("jeecg-boot/ad/zhAd/report?deviceId=d");
        // Each request lacks just one thing: the one above has a device but no token, this one a
        // token but no device, so each status has one cause.
        using var noDevice = new HttpRequestMessage(HttpMethod.Get, "jeecg-boot/ad/zhAd/report");
        noDevice.Headers.Add("X-Access-Token", server.accessToken);
        using HttpResponseMessage noDeviceAnswer = await client.SendAsync(noDevice);

        Assert.Equal(HttpStatusCode.Unauthorized, noToken.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, noDeviceAnswer.StatusCode);
    }

    [Fact]
    public async Task The_echo_answers_with_the_callers_address_and_a_line_break()
    {
        await using ReportServerHost server = ReportServerHost.Start();
        using HttpClient client = server.Client();

        // The comparison is exact, line break included, and the request carries no token.
        Assert.Equal("127.0.0.1\n", await client.GetStringAsync("ip"));
    }
}
