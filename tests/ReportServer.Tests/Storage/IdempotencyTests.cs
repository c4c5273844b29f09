/*
 * Checks that a report sent again under the same Idempotency-Key gets the answer of a stored
 * report but adds no second row. The tests cover a plain repeat, many requests at once, and two
 * servers over one PostgreSQL database. Each posts through SampleReports, looks at the status and
 * the Idempotent-Replayed header where it matters, then reads the rows straight from the store.
 */
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Match3.ReportServer.Testing;

namespace Match3.ReportServer.Tests.Storage;

/// <summary>A client that keeps what it could not send sends it again with its Idempotency-Key: the report is stored once.</summary>
public class IdempotencyTests
{
    [SkippableTheory]
    [MemberData(nameof(Backend.Both), MemberType = typeof(Backend))]
    public async Task A_report_sent_again_under_its_key_is_answered_as_stored_and_kept_once(string backend)
    {
        using var database = new Backend(backend);
        await using ReportServerHost server = database.StartServer();
        using HttpClient client = server.Client();
        string now = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        // All five requests below send this same body, so only the key, or its absence, can tell
        // them apart.
        JsonObject report = SampleReports.Report("keyed-device", now, "2.00", "ad-1");

        using HttpResponseMessage first = await SampleReports.PostWithKeyAsync(client, report, "key-1", server.accessToken);
        using HttpResponseMessage again = await SampleReports.PostWithKeyAsync(client, report, "key-1", server.accessToken);
        using HttpResponseMessage otherKey = await SampleReports.PostWithKeyAsync(client, report, "key-2", server.accessToken);
        using HttpResponseMessage noKey = await SampleReports.PostAsync(client, report.ToJsonString(), server.accessToken);
        using HttpResponseMessage noKeyAgain = await SampleReports.PostAsync(client, report.ToJsonString(), server.accessToken);

        Assert.All(new[] { first, again, otherKey, noKey, noKeyAgain }, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
        Assert.Equal("添加成功！", (await SampleReports.AnswerOf(first)).message);
        Assert.Equal("添加成功！", (await SampleReports.AnswerOf(again)).message);
        // The message is the same for the first request and the repeat; only this header tells a
        // client that its report was already there.
        Assert.False(first.Headers.Contains("Idempotent-Replayed"));
        Assert.Equal("true", Assert.Single(again.Headers.GetValues("Idempotent-Replayed")));
        var stored = await server.store.LatestReportsAsync(10);
        // Five requests leave four rows: only the repeat under key-1 is dropped. Equal bodies
        // without a key are both kept.
        Assert.Equal(4, stored.Count);
        // The store returns the newest report first, so the list is reversed to match the order of
        // sending.
        Assert.Equal(["key-1", "key-2", null, null], stored.Reverse().Select(r => r.idempotencyKey));
        JsonElement figures = await SampleReports.StatisticsAsync(client, "keyed-device", server.accessToken);
        // The figures leave out the repeat too: 4 videos and 4 × 2.00 = 8.
        Assert.Equal((4f, 8f), (figures.GetProperty("monthVideo").GetSingle(), figures.GetProperty("monthTotal").GetSingle()));
    }

    [SkippableTheory]
    [MemberData(nameof(Backend.Both), MemberType = typeof(Backend))]
    public async Task The_same_key_sent_at_once_many_times_is_stored_once_and_another_devices_key_is_its_own(string backend)
    {
        using var database = new Backend(backend);
        await using ReportServerHost server = database.StartServer();
        using HttpClient client = server.Client(maxConnections: 16);

        // Forty requests share one key, 20 for each device, over up to 16 connections so that they
        // overlap. Each has its own ad id, so a repeat can be recognised by its key but not by its
        // body.
        HttpResponseMessage[] answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(i =>
            SampleReports.PostWithKeyAsync(client, SampleReports.Report(i % 2 == 0 ? "even" : "odd", adId: "try-" + i), "shared-key", server.accessToken)));

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.StatusCode));
        // A key counts per device: one request for "even" and one for "odd" is stored, and the
        // other 38 are replays.
        Assert.Equal(38, answers.Count(a => a.Headers.Contains("Idempotent-Replayed")));
        var stored = await server.store.LatestReportsAsync(100);
        // Which device is stored first depends on timing, so the names are sorted before
        // comparing.
        Assert.Equal(["even", "odd"], stored.Select(r => r.Value("deviceId")).Order());
    }

    [SkippableFact]
    public async Task Two_servers_over_one_postgres_database_store_a_key_once()
    {
        using var database = new Backend(Backend.Postgres);
        await using ReportServerHost first = database.StartServer();
        await using ReportServerHost second = database.StartServer();
        using HttpClient one = first.Client();
        using HttpClient two = second.Client();

        // Requests with the same device and key alternate between the servers, so a check inside
        // one server's memory could not keep the key unique; the database they share has to.
        HttpResponseMessage[] answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            SampleReports.PostWithKeyAsync(i % 2 == 0 ? one : two, SampleReports.Report("roaming", adId: "try-" + i), "once", first.accessToken)));

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.StatusCode));
        Assert.Single(await first.store.LatestReportsAsync(100));
    }
}
