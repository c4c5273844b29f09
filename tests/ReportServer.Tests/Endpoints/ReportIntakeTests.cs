/*
 * Runs a real ReportServerHost and talks to it over HTTP, checking what the report, statistics and
 * address endpoints accept, refuse, store and log. BadRequests supplies the table of refused
 * posts, repeated for each storage backend, and one theory checks the answer, the store and the
 * log for each row. The tests of accepted reports read the store back directly instead of trusting
 * the response. Those that take a backend name open a Backend first and start the server from it;
 * the others start the host with its defaults.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Match3.ReportServer.Reports;
using Match3.ReportServer.Settings;
using Match3.ReportServer.Testing;

namespace Match3.ReportServer.Tests.Endpoints;

public class ReportIntakeTests
{
    private const string DevelopmentToken = ServerSettings.DevelopmentAccessToken;

    /// <summary>Bad requests: what the body, token and headers are, the status they must get and a word its reason must hold.</summary>
    public static IEnumerable<object[]> BadRequests()
    {
        // A valid report as text. Many cases change just one thing in it, so that a refusal can
        // only come from that change; valid[1..] drops the opening brace so that another key can
        // be put in front.
        string valid = SampleReports.Report().ToJsonString();
        (string, string)[] none = [];
        var cases = new (string name, Func<byte[]> body, string? token, (string, string)[] headers, HttpStatusCode status, string reason)[]
        {
            ("no token", () => Utf8(valid), null, none, HttpStatusCode.Unauthorized, "token"),
            ("wrong token", () => Utf8(valid), DevelopmentToken[..^1] + "x", none, HttpStatusCode.Unauthorized, "token"),
            ("token with a prefix of the right one", () => Utf8(valid), DevelopmentToken[..20], none, HttpStatusCode.Unauthorized, "token"),
            ("not JSON", () => Utf8("ecpm=12.50&status=success"), DevelopmentToken, none, HttpStatusCode.BadRequest, "JSON"),
            ("cut-off JSON", () => Utf8(valid[..^5]), DevelopmentToken, none, HttpStatusCode.BadRequest, "JSON"),
            ("something after the object", () => Utf8(valid + "{}"), DevelopmentToken, none, HttpStatusCode.BadRequest, "JSON"),
            ("an array", () => Utf8("[" + valid + "]"), DevelopmentToken, none, HttpStatusCode.BadRequest, "object"),
            ("a key missing", () => Utf8(Without("adId")), DevelopmentToken, none, HttpStatusCode.BadRequest, "adId"),
            ("a number", () => Utf8(With("ecpm", JsonValue.Create(12.5))), DevelopmentToken, none, HttpStatusCode.BadRequest, "ecpm"),
            ("a null", () => Utf8(With("ip", null)), DevelopmentToken, none, HttpStatusCode.BadRequest, "ip"),
            ("an object", () => Utf8(With("deviceId", new JsonObject { ["id"] = "d" })), DevelopmentToken, none, HttpStatusCode.BadRequest, "deviceId"),
            ("an absurdly long value", () => Utf8(With("appName", new string('a', 257))), DevelopmentToken, none, HttpStatusCode.BadRequest, "appName"),
            ("a start time of another form", () => Utf8(With("startTime", "2024/05/01 12:00")), DevelopmentToken, none, HttpStatusCode.BadRequest, "startTime"),
            ("a start time of no calendar", () => Utf8(With("startTime", "2024-02-30 12:00:00")), DevelopmentToken, none, HttpStatusCode.BadRequest, "startTime"),
            ("an oversized body", () => Utf8(With("appName", "a") + new string(' ', 17 * 1024)), DevelopmentToken, none, HttpStatusCode.RequestEntityTooLarge, "larger"),
            ("an eCPM of letters", () => Utf8(With("ecpm", "abc")), DevelopmentToken, none, HttpStatusCode.BadRequest, "ecpm"),
            ("a negative eCPM", () => Utf8(With("ecpm", "-1000000")), DevelopmentToken, none, HttpStatusCode.BadRequest, "ecpm"),
            ("an eCPM past a float", () => Utf8(With("ecpm", "1e39")), DevelopmentToken, none, HttpStatusCode.BadRequest, "ecpm"),
            ("an eCPM of 2e38, two of which overflow a float", () => Utf8(With("ecpm", "2e38")), DevelopmentToken, none, HttpStatusCode.BadRequest, "ecpm"),
            ("an eCPM written out past the bound", () => Utf8(With("ecpm", "100000.01")), DevelopmentToken, none, HttpStatusCode.BadRequest, "larger than 100000"),
            ("an eCPM of 40 digits", () => Utf8(With("ecpm", new string('9', 40))), DevelopmentToken, none, HttpStatusCode.BadRequest, "larger than"),
            ("an eCPM that is not a number", () => Utf8(With("ecpm", "NaN")), DevelopmentToken, none, HttpStatusCode.BadRequest, "ecpm"),
            ("an infinite eCPM", () => Utf8(With("ecpm", "Infinity")), DevelopmentToken, none, HttpStatusCode.BadRequest, "ecpm"),
            ("an eCPM with a space", () => Utf8(With("ecpm", " 12.50")), DevelopmentToken, none, HttpStatusCode.BadRequest, "ecpm"),
            ("a key given twice", () => Utf8("{\"ecpm\":\"1.00\"," + valid[1..]), DevelopmentToken, none, HttpStatusCode.BadRequest, "\"ecpm\" is given twice"),
            ("a key given twice, once escaped", () => Utf8("{\"\\u0065cpm\":\"1.00\"," + valid[1..]), DevelopmentToken, none, HttpStatusCode.BadRequest, "given twice"),
            ("an unknown key given twice", () => Utf8("{\"extra\":\"1\",\"extra\":\"2\"," + valid[1..]), DevelopmentToken, none, HttpStatusCode.BadRequest, "\"extra\" is given twice"),
            ("a NUL character", () => Utf8(With("adId", "a\0b")), DevelopmentToken, none, HttpStatusCode.BadRequest, "\"adId\" holds a NUL"),
            ("a lone high surrogate", () => Utf8(valid.Replace("placement-1", "\\ud800", StringComparison.Ordinal)), DevelopmentToken, none, HttpStatusCode.BadRequest, "\"adId\" is not valid Unicode"),
            ("a lone low surrogate", () => Utf8(valid.Replace("placement-1", "x\\udc00y", StringComparison.Ordinal)), DevelopmentToken, none, HttpStatusCode.BadRequest, "\"adId\" is not valid Unicode"),
            ("a lone surrogate in a key", () => Utf8("{\"\\udfff\":\"1\"," + valid[1..]), DevelopmentToken, none, HttpStatusCode.BadRequest, "key"),
            ("invalid UTF-8", () => Replace(valid, "placement-1", [0xC3, 0x28]), DevelopmentToken, none, HttpStatusCode.BadRequest, "UTF-8"),
            ("a surrogate encoded in UTF-8", () => Replace(valid, "placement-1", [0xED, 0xA0, 0x80]), DevelopmentToken, none, HttpStatusCode.BadRequest, "UTF-8"),
            ("a nesting deeper than a report has", () => Utf8("{\"extra\":" + new string('[', 100) + new string(']', 100) + "," + valid[1..]), DevelopmentToken, none, HttpStatusCode.BadRequest, "JSON"),
            ("an idempotency key too long", () => Utf8(valid), DevelopmentToken, [("Idempotency-Key", new string('k', 129))], HttpStatusCode.BadRequest, "Idempotency-Key"),
            ("an idempotency key with a space", () => Utf8(valid), DevelopmentToken, [("Idempotency-Key", "two words")], HttpStatusCode.BadRequest, "Idempotency-Key"),
            ("two idempotency keys", () => Utf8(valid), DevelopmentToken, [("Idempotency-Key", "one"), ("Idempotency-Key", "two")], HttpStatusCode.BadRequest, "Idempotency-Key"),
        };
        foreach (string backend in Backend.Both)
        {
            // The body is built here, once for each backend, so the rows share no byte array. The
            // "!" only quiets the compiler: the "no token" row does pass null on.
            foreach (var c in cases)
                yield return [backend, c.name, c.body(), c.token!, c.headers, c.status, c.reason];
        }

        static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

        // Puts raw bytes in place of a piece of the JSON, for sequences that encoding a string
        // could not produce. The text must occur in the JSON: otherwise IndexOf gives -1 and the
        // slice throws while the cases are being built.
        static byte[] Replace(string json, string text, byte[] bytes)
        {
            int at = json.IndexOf(text, StringComparison.Ordinal);
            return [.. Utf8(json[..at]), .. bytes, .. Utf8(json[(at + text.Length)..])];
        }

        static string Without(string key)
        {
            // A new report is made on each call, so removing a key does not affect other cases.
            JsonObject report = SampleReports.Report();
            report.Remove(key);
            return report.ToJsonString();
        }

        static string With(string key, JsonNode? value)
        {
            JsonObject report = SampleReports.Report();
            // Assigning null keeps the key with a JSON null value, which is a different case from
            // the missing key made by Without.
            report[key] = value;
            return report.ToJsonString();
        }
    }

    /// <summary>
    /// A skippable theory can report a case as skipped at run time instead of failing it.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BadRequests))]
    public async Task A_bad_request_gets_its_status_and_reason_one_short_log_line_and_stores_nothing(
        string backend, string name, byte[] body, string? token, (string, string)[] headers, HttpStatusCode status, string reason)
    {
        // Disposal runs in reverse order of declaration: the client first, then the server, and
        // the database last, when nothing is using it any more.
        using var database = new Backend(backend);
        await using ReportServerHost server = database.StartServer();
        using HttpClient client = server.Client();

        using HttpResponseMessage response = await SampleReports.PostBytesAsync(client, body, token, headers);

        // The case name goes into the failure message, since a bare comparison of status codes
        // would not say which row failed.
        Assert.True(status == response.StatusCode, $"{name}: {response.StatusCode}");
        using JsonDocument answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.False(answer.RootElement.GetProperty("success").GetBoolean());
        // The body repeats the HTTP status as a number, and the two must agree.
        Assert.Equal((int)status, answer.RootElement.GetProperty("code").GetInt32());
        string message = answer.RootElement.GetProperty("message").GetString()!;
        Assert.True(message.Contains(reason, StringComparison.Ordinal), $"{name}: \"{message}\" does not say \"{reason}\"");
        // The database is new for each case, so any row found here would come from the refused
        // request.
        Assert.Empty(await server.store.LatestReportsAsync(10));
        // Exactly one refusal line is allowed; none or a repeated one fails.
        string line = Assert.Single(server.log.Containing("Refused POST"));
        // The log must carry the same message the client received, together with its address and
        // the status.
        Assert.Contains($"from 127.0.0.1: {(int)status} {message}", line);
        // Covers the whole log, not just the refusal: no stack trace lines (they begin with "   at
        // "), no line over 400 characters even for the oversized inputs, and nothing logged at
        // error level, which the "fail:" prefix marks.
        Assert.DoesNotContain(server.log.lines, l => l.Contains("   at ", StringComparison.Ordinal) || l.Length > 400 || l.StartsWith("fail:", StringComparison.Ordinal));
    }

    [SkippableTheory]
    [MemberData(nameof(Backend.Both), MemberType = typeof(Backend))]
    public async Task An_ecpm_from_nothing_to_the_bound_is_taken_as_written(string backend)
    {
        using var database = new Backend(backend);
        await using ReportServerHost server = database.StartServer();
        using HttpClient client = server.Client();
        // The two ends matter most: an empty eCPM is accepted and counts as 0, and 100000 itself
        // is still allowed, while 100000.01 is refused in the cases above.
        string[] ecpms = ["", "0", "0.00", "12.5", "99999.99", "100000"];

        // The reports are sent one after another, because the stored order is compared below, and
        // each has its own ad id.
        foreach (string ecpm in ecpms)
        {
            using HttpResponseMessage response = await SampleReports.PostAsync(client, SampleReports.Report(ecpm: ecpm, adId: "ad-" + ecpm).ToJsonString(), server.accessToken);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        // The store returns the latest first; reversing gives the order of sending. The limit of
        // 10 leaves room for all six.
        var stored = (await server.store.LatestReportsAsync(10)).Reverse().ToList();
        // The text is kept exactly as sent, so "0" and "0.00" remain different although both have
        // the number 0 beside them.
        Assert.Equal(ecpms, stored.Select(r => r.Value("ecpm")));
        Assert.Equal([0, 0, 0, 12.5, 99999.99, 100000], stored.Select(r => r.ecpmValue));
    }

    [SkippableTheory]
    [MemberData(nameof(Backend.Both), MemberType = typeof(Backend))]
    public async Task A_report_is_acknowledged_and_kept_with_every_value(string backend)
    {
        using var database = new Backend(backend);
        await using ReportServerHost server = database.StartServer();
        using HttpClient client = server.Client();
        // Chinese characters and both kinds of quote have to survive JSON escaping, the server's
        // parsing and the storage unchanged.
        JsonObject report = SampleReports.Report("设备-1", adId: "it's \"quoted\"");

        using HttpResponseMessage response = await SampleReports.PostAsync(client, report.ToJsonString(), server.accessToken);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using JsonDocument answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.True(answer.RootElement.GetProperty("success").GetBoolean());
        var stored = Assert.Single(await server.store.LatestReportsAsync(10));
        // The stored values are a plain list without keys, so they must follow the order of
        // ReportFields.Keys.
        Assert.Equal(ReportFields.Keys.Select(k => (string)report[k]!), stored.values);
        Assert.Equal("2024-05-01", stored.localDay);
        Assert.Equal(12.5, stored.ecpmValue);
    }

    [SkippableTheory]
    [MemberData(nameof(Backend.Both), MemberType = typeof(Backend))]
    public async Task Values_that_look_like_sql_are_kept_as_text_and_touch_no_other_device(string backend)
    {
        using var database = new Backend(backend);
        await using ReportServerHost server = database.StartServer();
        using HttpClient client = server.Client();
        // This device's report is stored first, so that there is a row the hostile text could
        // damage.
        await SampleReports.PostAsync(client, SampleReports.Report("victim").ToJsonString(), server.accessToken);
        const string hostile = "x'; DELETE FROM reports; --";

        using HttpResponseMessage response = await SampleReports.PostAsync(client, SampleReports.Report(hostile).ToJsonString(), server.accessToken);
        JsonElement victim = await SampleReports.StatisticsAsync(client, "victim' OR '1'='1", server.accessToken);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Both reports are there: the DELETE in the device id was stored as text and not run.
        Assert.Equal(2, (await server.store.LatestReportsAsync(10)).Count);
        // The quoted condition is taken as part of a device id that no report has, so the figure
        // is 0.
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

        // All 300 posts are started together, and with 32 connections the rest wait in the client
        // for a free one. They share seven device ids, so reports for the same device arrive at
        // the same time, while each ad id is used once and identifies its report.
        HttpResponseMessage[] responses = await Task.WhenAll(Enumerable.Range(0, 300).Select(i =>
            SampleReports.PostAsync(client, SampleReports.Report("device-" + (i % 7), adId: "ad-" + i).ToJsonString(), server.accessToken)));

        Assert.All(responses, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        Assert.Equal(300, await server.store.CountAdIdsAsync([.. Enumerable.Range(0, 300).Select(i => "ad-" + i)]));
        // The count by ad id shows that none is missing, and the total shows that none was stored
        // twice. The limit of 1000 is well above 300, so extra rows would not be cut off.
        Assert.Equal(300, (await server.store.LatestReportsAsync(1000)).Count);
    }

    [Fact]
    public async Task The_statistics_ask_for_the_token_and_a_device()
    {
        await using ReportServerHost server = ReportServerHost.Start();
        using HttpClient client = server.Client();

        using HttpResponseMessage noToken = await client.GetAsync("jeecg-boot/ad/zhAd/report?deviceId=d");
        // Each request lacks just one thing: the first has a device but no token, this one a token
        // but no device. The two status codes therefore show which check refused it.
        using var noDevice = new HttpRequestMessage(HttpMethod.Get, "jeecg-boot/ad/zhAd/report");
        noDevice.Headers.Add("X-Access-Token", server.accessToken);
        using HttpResponseMessage noDeviceAnswer = await client.SendAsync(noDevice);

        Assert.Equal(HttpStatusCode.Unauthorized, noToken.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, noDeviceAnswer.StatusCode);
    }

    [Theory]
    [InlineData("", "missing")]
    [InlineData("?deviceId=", "missing")]
    [InlineData("?deviceId=a&deviceId=b", "more than once")]
    [InlineData("?deviceId=a&deviceId=a", "more than once")]
    [InlineData("?deviceId=a%00b", "NUL")]
    [InlineData("?deviceId={257 letters}", "too long")]
    public async Task A_statistics_query_that_names_its_device_badly_is_refused_with_the_reason(string query, string reason)
    {
        await using ReportServerHost server = ReportServerHost.Start();
        using HttpClient client = server.Client();
        // Attribute arguments must be constants, so the row holds a marker and the long id is
        // built here. "%00" in another row is a NUL character in URL encoding.
        using var request = new HttpRequestMessage(HttpMethod.Get, "jeecg-boot/ad/zhAd/report" + query.Replace("{257 letters}", new string('a', 257), StringComparison.Ordinal));
        request.Headers.Add("X-Access-Token", server.accessToken);

        using HttpResponseMessage response = await client.SendAsync(request);

        var (status, message) = await SampleReports.AnswerOf(response);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        // All the rows give the same status, so the reason is what tells a missing device from a
        // repeated, malformed or overlong one. Repeating the same value is refused as well.
        Assert.Contains(reason, message);
        // "from" follows directly after the path, so the logged line leaves out the query and the
        // device id in it.
        Assert.Single(server.log.Containing("Refused GET /jeecg-boot/ad/zhAd/report from 127.0.0.1: 400"));
    }

    [Fact]
    public async Task The_echo_answers_with_the_callers_address_and_a_line_break()
    {
        await using ReportServerHost server = ReportServerHost.Start();
        using HttpClient client = server.Client();

        // The request carries no token and still gets an answer. The comparison is exact: the bare
        // address, which is the loopback one because the test calls from the same machine, and a
        // single line feed.
        Assert.Equal("127.0.0.1\n", await client.GetStringAsync("ip"));
    }
}
