/*
 * Feeds the server values and requests far outside what the game sends and checks that it keeps
 * answering. The first test writes extreme rows straight into the store, the second posts reports
 * from devices whose clocks are wrong, and both then read the statistics and the operator's
 * figures. The last sends raw bytes over a socket through RawExchangeAsync, because HttpClient
 * would not send such malformed requests, and then checks that the server still serves.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Match3.ReportServer.Reports;
using Match3.ReportServer.Storage;
using Match3.ReportServer.Testing;

namespace Match3.ReportServer.Tests.Storage;

/// <summary>Values out of range, from clients or from the file of an older server: no route answers 500 for them.</summary>
public class OutOfRangeValueTests
{
    /// <summary>
    /// Noon UTC on 10 June 2024, the same instant as the default receivedMs of Old, so a row made
    /// by Old arrives "now" unless a test says otherwise.
    /// </summary>
    private static readonly DateTimeOffset _now = new(2024, 6, 10, 12, 0, 0, TimeSpan.Zero);

    /// <summary>A report as an older server stored it, when it took any eCPM and any clock.</summary>
    private static StoredReport Old(string device, double ecpm, string localDay = "2024-06-10", long offsetMinutes = 0, long receivedMs = 1_718_020_800_000) =>
        new([ecpm.ToString(System.Globalization.CultureInfo.InvariantCulture), "success", device, "ad", "user", "Main", "son", "Match3", "gromore", "instenctive_ad", "brand", "phone-" + device, "", localDay + " 12:00:00"],
            receivedMs, localDay, localDay[..7], ecpm, offsetMinutes);

    [SkippableTheory]
    [MemberData(nameof(Backend.Both), MemberType = typeof(Backend))]
    public async Task Stored_values_out_of_range_leave_every_route_answering_with_finite_figures(string backend)
    {
        using var database = new Backend(backend);
        await using ReportServerHost server = database.StartServer(s => s.Clock = new TestClock(_now));
        // Written straight to the store, past the checks on posted reports. 1e39 is beyond the
        // largest float, about 3.4e38; each 2e38 fits, but their sum of 4e38 does not. The far
        // arrival, long.MaxValue / 2 milliseconds, lies beyond the last date .NET can represent,
        // so turning it into a date without a limit would throw.
        await server.store.WriteBatchAsync(
        [
            Old("overflow", 1e39),
            Old("two-big", 2e38), Old("two-big", 2e38),
            Old("negative", -1e30),
            Old("infinite", double.PositiveInfinity),
            Old("far-clock", 5, "9999-12-31", offsetMinutes: (long)(new DateTime(9999, 12, 31, 12, 0, 0) - _now.UtcDateTime).TotalMinutes),
            Old("far-arrival", 5, receivedMs: long.MaxValue / 2),
            Old("far-arrival-and-clock", 5, "9999-12-31", offsetMinutes: 5_000_000, receivedMs: long.MaxValue / 2),
        ]);
        using HttpClient client = server.Client();

        foreach (string device in new[] { "overflow", "two-big", "negative", "infinite" })
        {
            JsonElement figures = await SampleReports.StatisticsAsync(client, device, server.accessToken);
            // An eCPM out of range adds nothing to the total, yet its report still counts as a
            // video.
            Assert.Equal(0f, figures.GetProperty("monthTotal").GetSingle());
            Assert.True(figures.GetProperty("monthVideo").GetSingle() >= 1, device);
        }
        JsonElement farClock = await SampleReports.StatisticsAsync(client, "far-clock", server.accessToken);
        using var overview = new HttpRequestMessage(HttpMethod.Get, "operator/api/overview");
        overview.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes("operator:" + server.settings.OperatorPassword)));
        using HttpResponseMessage page = await client.SendAsync(overview);

        // The row's stored offset moves the server's noon to 12:00 on 9999-12-31, the row's own
        // day, so it counts as today and its 5 is in the month's total.
        Assert.Equal((1f, 5f), (farClock.GetProperty("todayVideo").GetSingle(), farClock.GetProperty("monthTotal").GetSingle()));
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        using JsonDocument shown = JsonDocument.Parse(await page.Content.ReadAsStringAsync());
        // JSON has no form for infinity or NaN, so one such figure could break the whole overview
        // and not just its own device.
        Assert.All(shown.RootElement.GetProperty("devices").EnumerateArray(), d => Assert.True(float.IsFinite(d.GetProperty("monthTotal").GetSingle())));
        // All eight rows written above are listed, the extreme ones included.
        Assert.Equal(8, shown.RootElement.GetProperty("latest").GetArrayLength());
        Assert.Contains(shown.RootElement.GetProperty("perDay").EnumerateArray(), d => d.GetProperty("day").GetString() == "9999-12-31");
    }

    [SkippableTheory]
    [MemberData(nameof(Backend.Both), MemberType = typeof(Backend))]
    public async Task A_device_clock_far_off_counts_for_its_device_by_its_calendar_and_for_the_operator_by_its_arrival(string backend)
    {
        using var database = new Backend(backend);
        // Starts two days early so that the first reports arrive on 8 June; the clock then moves
        // to 10 June for the rest. The order matters, since arrival follows this clock.
        var clock = new TestClock(_now.AddDays(-2));
        await using ReportServerHost server = database.StartServer(s => s.Clock = clock);
        using HttpClient client = server.Client(maxConnections: 8);
        // Posts count reports one after another, each with its own ad id, and fails at the first
        // one that is not accepted.
        async Task PostAsync(string device, string startTime, int count)
        {
            foreach (int i in Enumerable.Range(0, count))
                Assert.Equal(HttpStatusCode.OK, (await SampleReports.PostAsync(client, SampleReports.Report(device, startTime, "1.00", device + i).ToJsonString(), server.accessToken)).StatusCode);
        }
        await PostAsync("east", "2024-06-08 20:00:00", 2); // 12:00 UTC, eight hours east
        clock.utcNow = _now;
        await PostAsync("east", "2024-06-10 20:00:00", 5);
        await PostAsync("future", "9999-12-31 10:00:00", 31);
        await PostAsync("past", "1970-01-01 00:00:00", 3);
        // Noon on 7 June, sent at noon on 10 June: exactly three days behind.
        await PostAsync("three-days-slow", "2024-06-07 12:00:00", 1);

        IReadOnlyList<DayCount> days = await server.store.ReportsPerDayAsync(31);
        JsonElement future = await SampleReports.StatisticsAsync(client, "future", server.accessToken);
        JsonElement past = await SampleReports.StatisticsAsync(client, "past", server.accessToken);
        JsonElement east = await SampleReports.StatisticsAsync(client, "east", server.accessToken);

        // On 10 June 5 + 31 + 3 + 1 = 40 reports arrive, and 35 of them, all but those of "east",
        // come from clocks too far off to be a time zone. The years 9999 and 1970 get no day of
        // their own, so they cannot push real days out of the 31 asked for.
        Assert.Equal([new("2024-06-10", 40, 35), new("2024-06-08", 2, 0)], days);
        // For the device itself its own calendar holds: all 31 reports fall on its today, in the
        // year 9999.
        Assert.Equal((31f, 31f), (future.GetProperty("todayVideo").GetSingle(), future.GetProperty("monthVideo").GetSingle()));
        Assert.Equal((3f, 3f), (past.GetProperty("todayVideo").GetSingle(), past.GetProperty("monthVideo").GetSingle()));
        // Five reports today, and with the two from 8 June seven in the month.
        Assert.Equal((5f, 7f), (east.GetProperty("todayVideo").GetSingle(), east.GetProperty("monthVideo").GetSingle()));
    }

    /// <summary>Requests no client of the game sends: each is answered, none with a 5xx, and the server serves on.</summary>
    public static TheoryData<string, string> HostileRequests => new()
    {
        { "a method the route lacks", "PUT /jeecg-boot/ad/zhAd/add HTTP/1.1\r\nHost: x\r\nContent-Length: 0\r\n\r\n" },
        { "a path of no route", "GET /../../etc/passwd HTTP/1.1\r\nHost: x\r\n\r\n" },
        { "a NUL in the path", "GET /operator%00/api/overview HTTP/1.1\r\nHost: x\r\n\r\n" },
        { "invalid UTF-8 in the query", "GET /jeecg-boot/ad/zhAd/report?deviceId=%ED%A0%80%FF HTTP/1.1\r\nHost: x\r\nX-Access-Token: {token}\r\n\r\n" },
        { "a negative length", "POST /jeecg-boot/ad/zhAd/add HTTP/1.1\r\nHost: x\r\nContent-Length: -1\r\n\r\n" },
        { "two lengths", "POST /jeecg-boot/ad/zhAd/add HTTP/1.1\r\nHost: x\r\nContent-Length: 2\r\nContent-Length: 3\r\n\r\n{}" },
        { "a broken chunk", "POST /jeecg-boot/ad/zhAd/add HTTP/1.1\r\nHost: x\r\nX-Access-Token: {token}\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\n{}\r\n0\r\n\r\n" },
        { "a body cut short", "POST /jeecg-boot/ad/zhAd/add HTTP/1.1\r\nHost: x\r\nX-Access-Token: {token}\r\nContent-Length: 400\r\n\r\n{\"ecpm\":" },
        { "a huge header", "GET /ip HTTP/1.1\r\nHost: x\r\nX-Junk: {64k}\r\n\r\n" },
        { "a huge body announced", "POST /jeecg-boot/ad/zhAd/add HTTP/1.1\r\nHost: x\r\nX-Access-Token: {token}\r\nContent-Length: 1000000000\r\n\r\n" },
        { "an upgrade to a socket", "GET /ip HTTP/1.1\r\nHost: x\r\nConnection: Upgrade\r\nUpgrade: websocket\r\nSec-WebSocket-Version: 13\r\nSec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\n\r\n" },
        { "HTTP/2 without asking", "PRI * HTTP/2.0\r\n\r\nSM\r\n\r\n" },
        { "no HTTP at all", "\u0016\u0003\u0001\u0002\u0000\u0001\u0000\u0001\u00fc\u0003\u0003" },
        { "basic credentials that are not base64", "GET /operator/api/overview HTTP/1.1\r\nHost: x\r\nAuthorization: Basic %%%\r\n\r\n" },
    };

    /// <summary>
    /// The requests are static data, made before any server runs, so they carry {token} and {64k}
    /// as marks that the test fills in.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileRequests))]
    public async Task A_hostile_request_is_refused_without_a_server_error(string name, string request)
    {
        await using ReportServerHost server = ReportServerHost.Start();
        string text = request.Replace("{token}", server.accessToken, StringComparison.Ordinal).Replace("{64k}", new string('j', 64 * 1024), StringComparison.Ordinal);

        string answer = await RawExchangeAsync(server, Encoding.Latin1.GetBytes(text));

        // Kestrel may close a connection that speaks no HTTP without a word; what it answers is never a 5xx.
        Assert.DoesNotMatch(@"^HTTP/1\.1 5\d\d", answer);
        // A normal request afterwards shows that the server survived.
        Assert.Equal("127.0.0.1\n", await server.Client().GetStringAsync("ip"));
        // Looks for errors that the client would not see: a log entry at the fail level or a line
        // of a stack trace.
        Assert.DoesNotContain(server.log.lines, l => l.StartsWith("fail:", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
        Assert.Empty(await server.store.LatestReportsAsync(10));
        // The name only labels the case in the test results; the discard marks it as used.
        _ = name;
    }

    /// <summary>
    /// Sends the bytes as they are and returns what the server wrote until it closed the
    /// connection, or an empty string if it closed without a word.
    /// </summary>
    private static async Task<string> RawExchangeAsync(ReportServerHost server, byte[] request)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, new Uri(server.url).Port);
        try
        {
            await socket.SendAsync(request);
            // Closes only the sending side: the server sees the end of a body cut short instead of
            // waiting for the rest, and its answer can still be read.
            socket.Shutdown(SocketShutdown.Send);
        }
        catch (SocketException)
        {
            // The server may close before it has read everything.
        }
        var answer = new MemoryStream();
        byte[] buffer = new byte[4096];
        // If the server neither answers nor closes within 15 seconds, the receive is cancelled.
        // That exception is not caught below, so the test fails instead of hanging.
        using var timer = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        try
        {
            int read;
            // A read of 0 bytes means the server has closed its side. A reset ends the loop as
            // well, and the bytes received before it are kept.
            while ((read = await socket.ReceiveAsync(buffer, SocketFlags.None, timer.Token)) > 0)
                answer.Write(buffer, 0, read);
        }
        catch (SocketException)
        {
        }
        return Encoding.Latin1.GetString(answer.ToArray());
    }
}
