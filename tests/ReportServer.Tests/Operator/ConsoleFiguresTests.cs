/*
 * Checks the operator console over HTTP: a server is started on a clock the test holds, reports
 * are posted to it, and the JSON, CSV and metrics it returns are compared with figures worked out
 * by hand. Tests that need a server get a Console from Open, post through PostAsync and read
 * through GetAsync. The server and the test share one clock, so posts must be awaited one after
 * another. Days and Rows flatten JSON into "key=value" strings, so one assertion compares a whole
 * table. The CSV field theory needs no server and calls the writer directly.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Match3.ReportServer.Testing;

namespace Match3.ReportServer.Tests.Operator;

/// <summary>The console's figures, lists and exports over reports posted at arrival times the test sets, on both engines.</summary>
public class ConsoleFiguresTests
{
    private const string Password = "console-test-password";

    /// <summary>
    /// Half an hour before midnight UTC, so that adding minutes crosses into the next UTC day,
    /// while in Shanghai (UTC+8) it is already 07:30 on 2 May.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2024, 5, 1, 23, 30, 0, TimeSpan.Zero);

    /// <summary>
    /// Owns the server and the client but not the database behind them. Tests declare the Backend
    /// first, so it is disposed last, after the server has stopped using it.
    /// </summary>
    private sealed class Console(ReportServerHost server, TestClock clock, HttpClient client) : IAsyncDisposable
    {
        public ReportServerHost server { get; } = server;

        public TestClock clock { get; } = clock;

        public HttpClient client { get; } = client;

        /// <summary>A report arriving at <paramref name="arrival"/> from a device whose clock says UTC (or <paramref name="startTime"/>).</summary>
        public async Task PostAsync(DateTimeOffset arrival, string device, string ecpm, string network, string placement, string brand = "brand-a", string? startTime = null, string? key = null)
        {
            // The clock must move before the request goes out, because the server takes the
            // arrival time from it while handling the post.
            clock.utcNow = arrival;
            // Without a startTime the device's clock agrees with the arrival, so the report counts
            // as not skewed.
            JsonObject report = SampleReports.Report(device, startTime ?? arrival.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), ecpm, placement);
            report["appPlatform"] = network;
            report["phoneBrand"] = brand;
            using HttpResponseMessage response = key is null
                ? await SampleReports.PostAsync(client, report.ToJsonString(), server.accessToken)
                : await SampleReports.PostWithKeyAsync(client, report, key, server.accessToken);
            // A report sent again under a known key must also answer 200, so this holds for
            // repeats as well as first posts.
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        public async Task<JsonElement> GetAsync(string path)
        {
            using HttpResponseMessage response = await client.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            using JsonDocument document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
            // Disposing the document at the end of this method invalidates its elements; the clone
            // keeps its own data and can be returned.
            return document.RootElement.Clone();
        }

        public async ValueTask DisposeAsync()
        {
            // The client goes first, so no connection of its own is left open while the server
            // shuts down.
            client.Dispose();
            await server.DisposeAsync();
        }
    }

    private static Console Open(Backend backend, Action<Match3.ReportServer.Settings.ServerSettings>? configure = null)
    {
        var clock = new TestClock(Start);
        ReportServerHost server = backend.StartServer(s =>
        {
            // The same constant goes into the Authorization header below; if the two differed,
            // each console request would answer 401.
            s.OperatorPassword = Password;
            s.Clock = clock;
            // Burst and rate are raised far above what a test sends, so the request limit cannot
            // turn a figure check into a refusal.
            s.OperatorRequestBurst = 1000;
            s.OperatorRequestsPerSecond = 1000;
            // Runs last, so a caller's settings win over the ones above.
            configure?.Invoke(s);
        });
        HttpClient client = server.Client();
        // Set as a default header, the credentials go with each request of this client. A test
        // that needs an anonymous caller takes a fresh client from the server instead.
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes("operator:" + Password)));
        return new Console(server, clock, client);
    }

    /// <summary>
    /// Gives one "day=value" string per day in the server's order. ToString keeps a number's JSON
    /// text, so 10.00 stays "10.00" and decimals are compared as written, and it turns a JSON null
    /// into an empty string.
    /// </summary>
    private static string[] Days(JsonElement figures, string figure) =>
        [.. figures.GetProperty("days").EnumerateArray().Select(d => d.GetProperty("day").GetString() + "=" + d.GetProperty(figure).ToString())];

    [SkippableTheory]
    [MemberData(nameof(Backend.Both), MemberType = typeof(Backend))]
    public async Task Figures_per_day_follow_the_chosen_zone_and_a_network_filter(string backend)
    {
        using var database = new Backend(backend);
        // Declared after the database, so it is disposed before it.
        await using Console console = Open(database);
        await console.PostAsync(Start, "device-a", "10.00", "net-x", "ad-1");                          // 05-01 23:30 UTC, 05-02 07:30 in Shanghai
        await console.PostAsync(Start.AddMinutes(90), "device-b", "20.00", "net-y", "ad-2", "brand-b"); // 05-02 01:00 UTC
        await console.PostAsync(Start.AddMinutes(95), "device-a", "0.50", "net-x", "ad-1");
        // A device clock years ahead: it counts under its arrival, as skewed.
        await console.PostAsync(Start.AddMinutes(100), "device-c", "1.00", "net-x", "ad-3", startTime: "2031-01-01 00:00:00");
        // Sent again under its key: stored once, counted once.
        await console.PostAsync(Start.AddMinutes(110), "device-b", "3.00", "net-y", "ad-2", "brand-b", key: "k-1");
        // The repeat arrives a minute later, at 01:21 UTC, yet must leave no trace: the counts
        // stay at five and the list of latest reports shows only 01:20.
        await console.PostAsync(Start.AddMinutes(111), "device-b", "3.00", "net-y", "ad-2", "brand-b", key: "k-1");

        JsonElement utc = await console.GetAsync("operator/api/figures?from=2024-04-30&to=2024-05-02&zone=UTC");
        JsonElement shanghai = await console.GetAsync("operator/api/figures?from=2024-04-30&to=2024-05-02&zone=Asia/Shanghai");
        JsonElement byNetwork = await console.GetAsync("operator/api/figures?from=2024-04-30&to=2024-05-02&zone=UTC&dim=network&value=net-x");
        JsonElement byPlacement = await console.GetAsync("operator/api/figures?from=2024-04-30&to=2024-05-02&zone=UTC&dim=placement&value=ad-2");

        Assert.Equal("UTC", utc.GetProperty("zone").GetString());
        // The range starts a day before the first report to show that an empty day is listed with
        // 0 and not left out.
        Assert.Equal(["2024-04-30=0", "2024-05-01=1", "2024-05-02=4"], Days(utc, "impressions"));
        // Shanghai midnight is 16:00 UTC, so all five reports, from 23:30 to 01:20 UTC, fall on 2
        // May there.
        Assert.Equal(["2024-04-30=0", "2024-05-01=0", "2024-05-02=5"], Days(shanghai, "impressions"));
        Assert.Equal("Asia/Shanghai", shanghai.GetProperty("zone").GetString());
        // Revenue is eCPM / 1000 summed; eCPM its average per thousand.
        Assert.Equal(["2024-04-30=0", "2024-05-01=0.01", "2024-05-02=0.0245"], Days(utc, "revenue"));
        // On 2 May the four stored reports sum to 20.00 + 0.50 + 1.00 + 3.00 = 24.50, which gives
        // revenue 0.0245 and an average of 24.50 / 4 = 6.125, written as 6.12.
        Assert.Equal(["2024-04-30=0", "2024-05-01=10.00", "2024-05-02=6.12"], Days(utc, "ecpm"));
        Assert.Equal(["2024-04-30=0", "2024-05-01=0", "2024-05-02=1"], Days(utc, "skewed"));
        // Devices count on their own days: device-a on 05-01, device-a and device-b on 05-02, device-c on its 2031 day.
        Assert.Equal(["2024-04-30=0", "2024-05-01=1", "2024-05-02=2"], Days(utc, "activeDevices"));
        // Index 2 is 2 May, as the range begins on 30 April. Four impressions over two active
        // devices make 2; the skewed report is in the impressions, though its device is not among
        // the day's active ones.
        Assert.Equal("2", utc.GetProperty("days")[2].GetProperty("perDevice").ToString());
        Assert.Equal(5, utc.GetProperty("total").GetProperty("impressions").GetInt64());

        Assert.Equal(["2024-04-30=0", "2024-05-01=1", "2024-05-02=2"], Days(byNetwork, "impressions"));
        Assert.Equal(["2024-04-30=0", "2024-05-01=0", "2024-05-02=2"], Days(byPlacement, "impressions"));
        // Active devices are null under a network filter, not 0, which Days shows as nothing after
        // the equals sign.
        Assert.Equal(["2024-04-30=", "2024-05-01=", "2024-05-02="], Days(byNetwork, "activeDevices"));

        Dictionary<string, JsonElement> breakdowns = utc.GetProperty("breakdowns").EnumerateArray().ToDictionary(b => b.GetProperty("dimension").GetString()!);
        // The rows cover the whole range: net-x has the reports of 23:30, 01:05 and 01:10, net-y
        // those of 01:00 and 01:20.
        Assert.Equal(["net-x=3", "net-y=2"], Rows(breakdowns["network"]));
        Assert.Equal(["ad-1=2", "ad-2=2", "ad-3=1"], Rows(breakdowns["placement"]));
        Assert.Equal(["brand-a=3", "brand-b=2"], Rows(breakdowns["brand"]));
        var filtered = byNetwork.GetProperty("breakdowns").EnumerateArray().ToDictionary(b => b.GetProperty("dimension").GetString()!);
        // A filter narrows the other breakdowns too: ad-2 was only reported from net-y, so it
        // disappears from the placements under net-x.
        Assert.Equal(["net-x=3"], Rows(filtered["network"]));
        Assert.Equal(["ad-1=2", "ad-3=1"], Rows(filtered["placement"]));
        var underPlacement = byPlacement.GetProperty("breakdowns").EnumerateArray().ToDictionary(b => b.GetProperty("dimension").GetString()!);
        Assert.Equal(["net-y=2"], Rows(underPlacement["network"]));
        Assert.Equal(["ad-2=2"], Rows(underPlacement["placement"]));
        // Under a placement filter the brand breakdown is marked unavailable, so a reader of the
        // JSON must check that flag before using the rows.
        Assert.False(underPlacement["brand"].GetProperty("available").GetBoolean());

        // PostgreSQL folds its writers' rows of past hours into one: the figures stay the same.
        if (console.server.store is Match3.ReportServer.Storage.PostgresReportStore postgres)
        {
            // The highest possible bound makes no hour too recent to fold. The second call shows
            // that folding rows already folded adds nothing twice.
            await postgres.FoldFiguresAsync(long.MaxValue);
            await postgres.FoldFiguresAsync(long.MaxValue);
            JsonElement folded = await console.GetAsync("operator/api/figures?from=2024-04-30&to=2024-05-02&zone=UTC");
            // Raw text is compared, so the order of rows and the number of decimals must survive
            // the fold as well as the values.
            Assert.Equal(utc.GetRawText(), folded.GetRawText());
        }

        JsonElement latest = await console.GetAsync("operator/api/reports?zone=Asia/Shanghai&dim=network&value=net-y");
        // Newest first, in the chosen zone: 01:20 UTC reads 09:20 and 01:00 UTC reads 09:00.
        Assert.Equal(["2024-05-02 09:20:00 device-b", "2024-05-02 09:00:00 device-b"],
            latest.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("received").GetString() + " " + r.GetProperty("deviceId").GetString()));
    }

    /// <summary>
    /// Sorted by ordinal here, so the assertions check which rows exist and their counts but not
    /// the order the server sends them in.
    /// </summary>
    private static string[] Rows(JsonElement breakdown) =>
        [.. breakdown.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("value").GetString() + "=" + r.GetProperty("impressions").GetInt64()).Order(StringComparer.Ordinal)];

    [SkippableTheory]
    [MemberData(nameof(Backend.Both), MemberType = typeof(Backend))]
    public async Task Devices_page_by_cursor_in_each_order_and_by_prefix(string backend)
    {
        using var database = new Backend(backend);
        await using Console console = Open(database);
        // device-0 has 1 report, device-1 two, ...; the last to report is device-6.
        for (int d = 0; d < 7; d++)
        {
            // Device d posts d + 1 reports from minute d * 10 on, so device-3 reports at 00:00 to
            // 00:03 on 2 May. The windows do not overlap, which gives each device a distinct last
            // arrival.
            for (int r = 0; r <= d; r++)
                await console.PostAsync(Start.AddMinutes(d * 10 + r), "device-" + d, "1.00", "net", "ad");
        }
        // One dear report: its revenue of 0.05 beats device-6's 7 * 0.001 = 0.007, while its
        // single impression ties with device-0. That tie lets the orders differ and shows that
        // equal counts still page in a fixed order.
        await console.PostAsync(Start.AddMinutes(200), "other-9", "50.00", "net", "ad");

        foreach ((string sort, string[] expected) in new[]
        {
            ("impressions", new[] { "device-6", "device-5", "device-4", "device-3", "device-2", "device-1", "other-9", "device-0" }),
            ("revenue", ["other-9", "device-6", "device-5", "device-4", "device-3", "device-2", "device-1", "device-0"]),
            ("last", ["other-9", "device-6", "device-5", "device-4", "device-3", "device-2", "device-1", "device-0"]),
            ("id", ["device-0", "device-1", "device-2", "device-3", "device-4", "device-5", "device-6", "other-9"]),
        })
        {
            var seen = new List<string>();
            string? next = null;
            int pages = 0;
            do
            {
                // The cursor is put into the query as received, so it has to be usable in a URL
                // without escaping.
                JsonElement page = await console.GetAsync($"operator/api/devices?sort={sort}&limit=3" + (next is null ? string.Empty : "&after=" + next));
                seen.AddRange(page.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("deviceId").GetString()!));
                // The last page carries a JSON null here, which GetString returns as null and
                // which ends the loop; the property itself must be present.
                next = page.GetProperty("next").GetString();
                pages++;
            }
            while (next is not null && pages < 10);
            // Joined pages must equal the full order, so a device skipped or repeated at a page
            // boundary fails here.
            Assert.Equal(expected, seen);
        }
        JsonElement prefixed = await console.GetAsync("operator/api/devices?prefix=device-&limit=5");
        // The limit cuts the seven matching devices to the first five by id, and other-9 is
        // outside the prefix.
        Assert.Equal(["device-0", "device-1", "device-2", "device-3", "device-4"], prefixed.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("deviceId").GetString()));
        JsonElement device = await console.GetAsync("operator/api/device?id=device-3&from=2024-05-01&to=2024-05-02&zone=UTC");
        Assert.Equal(4, device.GetProperty("device").GetProperty("impressions").GetInt64());
        Assert.Equal(4, device.GetProperty("reports").GetArrayLength());
        // The device's total, its listed reports and the sum over its days must all agree on 4.
        Assert.Equal(4, device.GetProperty("days").EnumerateArray().Sum(d => d.GetProperty("impressions").GetInt64()));
    }

    [SkippableFact]
    public async Task A_bad_parameter_is_a_400_with_its_reason()
    {
        using var database = new Backend(Backend.Sqlite);
        await using Console console = Open(database);
        // Each query breaks one rule: an unknown zone, month 13, a reversed range, a range of four
        // years, an unknown dimension, a parameter given twice, an unknown sort, a malformed
        // cursor, and numbers out of range.
        foreach (string query in new[]
        {
            "figures?zone=Mars/Olympus", "figures?from=2024-13-01", "figures?from=2024-05-02&to=2024-05-01", "figures?from=2020-01-01&to=2024-01-01",
            "figures?dim=colour&value=x", "figures?zone=UTC&zone=UTC", "devices?sort=size", "devices?after=not-a-cursor", "devices?limit=0",
            "reports?before=-4", "export/breakdown.csv?dimension=none",
        })
        {
            using HttpResponseMessage response = await console.client.GetAsync("operator/api/" + query);
            // The message names the query, since a bare status would not tell which turn of the
            // loop failed.
            Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{query}: {response.StatusCode}");
            string text = await response.Content.ReadAsStringAsync();
            // Stack trace lines begin with this text, so an exception must not reach the answer's
            // body.
            Assert.DoesNotContain("   at ", text);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Backend.Both), MemberType = typeof(Backend))]
    public async Task The_reports_export_is_every_posted_report_with_formulas_neutralised(string backend)
    {
        using var database = new Backend(backend);
        await using Console console = Open(database);
        await console.PostAsync(Start, "=cmd|' /C calc'!A0", "1.50", "+net", "@ad", "-brand");
        await console.PostAsync(Start.AddMinutes(1), "plain, \"quoted\"", "2.00", "网络", "ad-2");

        using HttpResponseMessage response = await console.client.GetAsync("operator/api/export/reports.csv?from=2024-05-01&to=2024-05-02&zone=UTC");
        byte[] bytes = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal("text/csv; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        // The file opens with the UTF-8 byte order mark, by which spreadsheet programs recognise
        // the encoding; it is cut off below so that the header compares cleanly.
        Assert.Equal([0xEF, 0xBB, 0xBF], bytes[..3]);
        string[] lines = Encoding.UTF8.GetString(bytes[3..]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        // The header and two reports, newest first, so the second post is in lines[1].
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("received (UTC),ecpm,status,deviceId,adId,", lines[0]);
        Assert.StartsWith("2024-05-01 23:31:00,2.00,success,\"plain, \"\"quoted\"\"\",ad-2,", lines[1]);
        Assert.Contains(",网络,", lines[1]);
        // Four fields of this report begin with =, @, + or -, and each must gain a leading
        // apostrophe. The text has no comma or double quote, so it is not quoted.
        Assert.StartsWith("2024-05-01 23:30:00,1.50,success,'=cmd|' /C calc'!A0,'@ad,", lines[2]);
        Assert.Contains(",'+net,", lines[2]);
        Assert.Contains(",'-brand,", lines[2]);
    }

    /// <summary>
    /// The apostrophe is added before quoting: "=a,b" first becomes '=a,b and is then wrapped,
    /// which puts the apostrophe inside the quotes. A quote within a value is doubled, and a plain
    /// negative number gets the apostrophe too.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("=1+2", "'=1+2")]
    [InlineData("+1", "'+1")]
    [InlineData("-1", "'-1")]
    [InlineData("@SUM(A1)", "'@SUM(A1)")]
    [InlineData("\tx", "'\tx")]
    [InlineData("a,b", "\"a,b\"")]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("=a,b", "\"'=a,b\"")]
    [InlineData("line\nbreak", "\"line\nbreak\"")]
    [InlineData("", "")]
    public void A_csv_field_is_quoted_where_needed_and_never_starts_a_formula(string value, string written) =>
        Assert.Equal(written, Match3.ReportServer.Operator.CsvWriter.Field(value));

    [SkippableFact]
    public async Task Health_readiness_and_metrics_answer_behind_the_password_unless_opened()
    {
        using var database = new Backend(Backend.Sqlite);
        await using Console console = Open(database);
        await console.PostAsync(Start, "device-m", "1.00", "net", "ad");
        // One accepted and one refused report are posted before the metrics are read, so each
        // counter checked below has a known value of 1.
        using (HttpResponseMessage bad = await SampleReports.PostAsync(console.client, "{\"ecpm\":\"x\"}", console.server.accessToken))
            Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        using HttpClient anonymous = console.server.Client();

        using HttpResponseMessage refused = await anonymous.GetAsync("healthz");
        using HttpResponseMessage health = await console.client.GetAsync("healthz");
        using HttpResponseMessage ready = await console.client.GetAsync("readyz");
        string metrics = await console.client.GetStringAsync("metrics");

        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Equal(HttpStatusCode.OK, ready.StatusCode);
        Assert.Contains("reportserver_reports_stored_total 1", metrics);
        Assert.Contains("reportserver_http_requests_total{route=\"/jeecg-boot/ad/zhAd/add\",status=\"200\"} 1", metrics);
        Assert.Contains("reportserver_http_requests_total{route=\"/jeecg-boot/ad/zhAd/add\",status=\"400\"} 1", metrics);
        // The reason is a label value, so its own double quotes appear escaped with a backslash in
        // the metrics text.
        Assert.Contains("reportserver_reports_refused_total{reason=\"The key \\\"status\\\" is missing.\"} 1", metrics);
        Assert.Contains("reportserver_batch_reports_count 1", metrics);
        Assert.Contains("reportserver_commit_seconds_count 1", metrics);

        // A second server with the operations routes opened: the same kind of client, without
        // credentials, now gets 200 where the first server answered 401.
        await using ReportServerHost open = ReportServerHost.Start(s => s.OpenOperationsRoutes = true);
        using HttpClient probe = open.Client();
        using HttpResponseMessage openHealth = await probe.GetAsync("readyz");
        Assert.Equal(HttpStatusCode.OK, openHealth.StatusCode);
    }
}
