/*
 * Checks that a report the database cannot store fails alone and does not take down the others in
 * its batch. The first test sends NULs over HTTP, where they are answered with 400. The other two
 * skip the parser and hand reports to a GroupCommitter over a GatedStore, which holds the first
 * write until the test opens it and records batch sizes and failures. They separate two cases:
 * refused values, where the batch is split, and a database that fails whole, where it is not.
 */
using System.Net;
using System.Text.Json;
using Match3.ReportServer.Reports;
using Match3.ReportServer.Storage;
using Match3.ReportServer.Testing;

namespace Match3.ReportServer.Tests.Storage;

/// <summary>Reports a database cannot store, mixed into the reports of other devices: each bad one is refused alone.</summary>
public class PoisonedBatchTests
{
    [SkippableTheory]
    [MemberData(nameof(Backend.Both), MemberType = typeof(Backend))]
    public async Task Reports_with_a_NUL_mixed_into_a_load_are_refused_and_every_other_report_is_stored(string backend)
    {
        using var database = new Backend(backend);
        await using ReportServerHost server = database.StartServer();
        using HttpClient client = server.Client(maxConnections: 32);

        // Every eighth report, starting with number 3, has a NUL in its ad id: 50 of 400. The 32
        // connections let good and bad ones arrive together.
        HttpResponseMessage[] answers = await Task.WhenAll(Enumerable.Range(0, 400).Select(i =>
            SampleReports.PostAsync(client, SampleReports.Report("device-" + i, adId: i % 8 == 3 ? "poison\0-" + i : "ad-" + i).ToJsonString(), server.accessToken)));

        var valid = Enumerable.Range(0, 400).Where(i => i % 8 != 3).ToList();
        Assert.All(valid, i => Assert.Equal(HttpStatusCode.OK, answers[i].StatusCode));
        Assert.All(Enumerable.Range(0, 400).Except(valid), i => Assert.Equal(HttpStatusCode.BadRequest, answers[i].StatusCode));
        Assert.Equal(valid.Count, await server.store.CountAdIdsAsync([.. valid.Select(i => "ad-" + i)]));
        // The count by ad id shows that no valid report is missing; this one shows that nothing
        // else was stored.
        Assert.Equal(valid.Count, (await server.store.LatestReportsAsync(1000)).Count);
        using JsonDocument refused = JsonDocument.Parse(await answers[3].Content.ReadAsStringAsync());
        Assert.Contains("\"adId\" holds a NUL", refused.RootElement.GetProperty("message").GetString());
    }

    /// <summary>
    /// What one engine refuses though the parser let it through (as values an older check missed
    /// would be): PostgreSQL a NUL in text, SQLite an eCPM that is no number (stored as NULL).
    /// </summary>
    private static StoredReport Poison(string backend, int i) =>
        backend == Backend.Postgres
            ? Valid(i) with { values = [.. Valid(i).values.Select((v, k) => k == 3 ? "bad\0" + i : v)] }
            : Valid(i) with { ecpmValue = double.NaN };

    /// <summary>
    /// The ad id stands at index 3, the place where Poison puts its NUL. The arrival is noon UTC on
    /// 1 May 2024 plus i milliseconds, so each report has its own.
    /// </summary>
    private static StoredReport Valid(int i) =>
        new(["1.00", "success", "device-" + i, "ad-" + i, "user", "Main", "son", "Match3", "gromore", "instenctive_ad", "brand", "phone", "", "2024-05-01 12:00:00"],
            1_714_564_800_000 + i, "2024-05-01", "2024-05", 1.0, 0);

    [SkippableTheory]
    [MemberData(nameof(Backend.Both), MemberType = typeof(Backend))]
    public async Task A_batch_the_database_refuses_is_split_down_to_its_bad_reports_and_the_rest_is_stored(string backend)
    {
        using var database = new Backend(backend);
        await using ReportServerHost host = database.StartServer();
        using var gate = new GatedStore(host.store);
        await using var committer = new GroupCommitter(gate);
        // 64 and 65 are neighbours, so splitting has to go on until each stands alone; 17 and 150
        // lie among good reports.
        int[] poisoned = [17, 64, 65, 150];

        // The first batch waits until every report is queued, so the rest share one batch with the poison.
        var outcomes = Enumerable.Range(0, 200).Select(i => committer.AddAsync(poisoned.Contains(i) ? Poison(backend, i) : Valid(i))).ToArray();
        gate.Open();
        StoreOutcome[] results = await Task.WhenAll(outcomes);

        Assert.Equal(poisoned, Enumerable.Range(0, 200).Where(i => results[i] == StoreOutcome.Refused));
        Assert.All(Enumerable.Range(0, 200).Except(poisoned), i => Assert.Equal(StoreOutcome.Stored, results[i]));
        // 200 less the 4 bad ones. The ids of all 200 are asked for, so a bad row stored under its
        // usual ad id would be counted too.
        Assert.Equal(196, await host.store.CountAdIdsAsync([.. Enumerable.Range(0, 200).Select(i => "ad-" + i)]));
        // Shows that the bad reports really shared a large batch; had the reports gone in one by
        // one, nothing would have needed splitting.
        Assert.Contains(gate.batchSizes, size => size > 100);
        Assert.True(host.store.IsRefusal(gate.failures.First()), "the refusal is the database's answer to the values");
    }

    [Fact]
    public async Task A_database_that_fails_whole_is_not_split_and_every_report_of_its_batch_fails()
    {
        await using ReportServerHost host = ReportServerHost.Start();
        using var gate = new GatedStore(host.store);
        await using var committer = new GroupCommitter(gate);
        var sqlite = (SqliteReportStore)host.store;
        // Pooled connections keep the file open, which can block the delete and would let later
        // writes go on without opening the path again.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        File.Delete(sqlite.path);
        // A directory in place of the file makes each attempt to open the database fail, whatever
        // values the reports hold.
        Directory.CreateDirectory(sqlite.path);

        var outcomes = Enumerable.Range(0, 50).Select(i => committer.AddAsync(Valid(i))).ToArray();
        gate.Open();

        foreach (Task<StoreOutcome> outcome in outcomes)
            await Assert.ThrowsAnyAsync<Exception>(() => outcome);
        // One batch is held at the gate and the rest form a second; splitting either would record
        // more sizes.
        Assert.True(gate.batchSizes.Count <= 2, $"{gate.batchSizes.Count} batches: a failed database was split");
    }
}
