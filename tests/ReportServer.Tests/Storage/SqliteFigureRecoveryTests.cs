/*
 * Compares two SQLite stores given the same batches: one writes them all and is then read, the
 * other is closed while the figures of its last two batches are only in memory. FiguresAsync turns
 * hours, placements and device totals into one text, so the restarted store must match the
 * uninterrupted one in every part. The second store's reports are already in its file, and
 * recovery has to work out from them which figures are missing.
 */
using Match3.ReportServer.Reports;
using Match3.ReportServer.Storage;
using Microsoft.Data.Sqlite;

namespace Match3.ReportServer.Tests.Storage;

/// <summary>
/// The SQLite writer keeps a while of figures in memory: a server stopped before it wrote them
/// loses none of them, and none counts twice, once it starts again.
/// </summary>
public class SqliteFigureRecoveryTests : IDisposable
{
    /// <summary>
    /// Each store gets its own folder, so the run that supplies the expected text can't touch the
    /// file being recovered.
    /// </summary>
    private readonly string _stopped = Directory.CreateTempSubdirectory("match3-figures-stopped-").FullName;
    private readonly string _kept = Directory.CreateTempSubdirectory("match3-figures-kept-").FullName;

    private static StoredReport Report(string device, string placement, double ecpm, long receivedMs) =>
        new(["" + ecpm, "success", device, placement, "user", "Main", "son", "Match3", "gromore", "instenctive_ad", "brand", "phone", "127.0.0.1", "2024-02-01 10:00:00"],
            receivedMs, "2024-02-01", "2024-02", ecpm, 480);

    /// <summary>
    /// The batches fall in hours 0, 1 and 2 with 2, 2 and 1 reports. Devices a and b and placement
    /// p3 each span two batches, so recovery has to extend existing totals as well as add new rows.
    /// </summary>
    private static readonly StoredReport[][] Batches =
    [
        [Report("a", "p1", 5, 1_000), Report("b", "p2", 1.25, 2_000)],
        [Report("a", "p1", 2.5, 3_600_000 + 3_000), Report("c", "p3", 0.75, 3_600_000 + 4_000)],
        [Report("b", "p3", 4, 7_200_000 + 5_000)],
    ];

    private static async Task<string> FiguresAsync(SqliteReportStore store)
    {
        var placement = ConsoleDimension.Named("placement")!;
        var parts = new List<string>
        {
            string.Join(";", await store.HoursAsync(0, 10, null)),
            string.Join(";", (await store.BreakdownAsync(placement, 0, 10, null, 10))!),
            string.Join(";", await store.HoursAsync(0, 10, new ConsoleFilter(placement, "p3"))),
        };
        // A device missing from the store adds "none", so a loss shows up as a difference in the
        // text.
        foreach (string device in new[] { "a", "b", "c" })
            parts.Add((await store.DeviceAsync(device))?.ToString() ?? "none");
        return string.Join("\n", parts);
    }

    [Fact]
    public async Task A_restart_adds_the_figures_of_reports_stored_after_the_last_written_ones_once()
    {
        string expected;
        using (var store = new SqliteReportStore(_kept))
        {
            await store.InitializeAsync();
            foreach (StoredReport[] batch in Batches)
                await store.WriteBatchAsync(batch);
            expected = await FiguresAsync(store);
        }

        using (var store = new SqliteReportStore(_stopped))
        {
            await store.InitializeAsync();
            await store.WriteBatchAsync(Batches[0]);
            // A read writes the figures so far; the later batches' stay in memory and are lost.
            await store.HoursAsync(0, 10, null);
            // From here on reports reach the file but no read follows, so leaving the block ends
            // the store with these figures unwritten.
            await store.WriteBatchAsync(Batches[1]);
            await store.WriteBatchAsync(Batches[2]);
        }
        SqliteConnection.ClearAllPools();

        using var restarted = new SqliteReportStore(_stopped);
        await restarted.InitializeAsync();
        Assert.Equal(expected, await FiguresAsync(restarted));
        Assert.Equal([2L, 2L, 1L], (await restarted.HoursAsync(0, 10, null)).Select(h => h.reports));
        // One report of b was in the written figures and one was not: a lost figure would give 1,
        // and counting the first batch again would give 3.
        Assert.Equal(2L, (await restarted.DeviceAsync("b"))!.reports);
    }

    public void Dispose()
    {
        // Connections kept in the pool could still hold the files in both folders, so they are
        // closed before the deletes.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_stopped, recursive: true);
        Directory.Delete(_kept, recursive: true);
    }
}
