/*
 * Reads a device's reports from a SQLite store page by page and checks the order of the joined
 * pages. AllPagesAsync passes the last row of each page back as the cursor for the next, and the
 * test repeats this with several page sizes. It then removes the link columns from the file, opens
 * it with a new store and expects the old order to hold with a new report in its place.
 */
using Match3.ReportServer.Reports;
using Match3.ReportServer.Storage;
using Microsoft.Data.Sqlite;

namespace Match3.ReportServer.Tests.Storage;

/// <summary>A device's reports on SQLite, paged by cursor: latest local day first, the latest stored first within a day.</summary>
public class SqliteDeviceReportsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("match3-device-reports-").FullName;

    /// <summary>
    /// All reports share one receive time, so within a day only the order of storing can decide
    /// their sequence.
    /// </summary>
    private static StoredReport Report(string device, string day, string placement) =>
        new(["1", "success", device, placement, "user", "Main", "son", "Match3", "gromore", "instenctive_ad", "brand", "phone", "127.0.0.1", day + " 10:00:00"],
            1_000, day, day[..7], 1, 480);

    private static async Task<List<string>> AllPagesAsync(SqliteReportStore store, string device, int pageSize)
    {
        var seen = new List<string>();
        DeviceReportCursor? after = null;
        while (true)
        {
            IReadOnlyList<NumberedReport> page = await store.DeviceReportsAsync(device, after, pageSize);
            seen.AddRange(page.Select(r => r.report.values[3]));
            // A short page is the last one. Six reports in pages of 2 give three full pages and
            // then an empty one, so the cursor below is built only from a page with rows, given a
            // page size of at least 1.
            if (page.Count < pageSize)
                return seen;
            after = new DeviceReportCursor(page[^1].report.localDay, page[^1].id);
        }
    }

    [Fact]
    public async Task Pages_follow_day_then_arrival_also_in_a_file_stored_before_reports_were_linked()
    {
        // Days out of order (a device clock set back), two devices interleaved, a day spread over batches.
        StoredReport[][] batches =
        [
            [Report("a", "2024-02-01", "a1"), Report("b", "2024-02-01", "b1"), Report("a", "2024-02-01", "a2")],
            [Report("a", "2024-01-30", "a3"), Report("a", "2024-02-03", "a4")],
            [Report("a", "2024-02-01", "a5"), Report("b", "2024-02-01", "b2"), Report("a", "2024-01-30", "a6")],
        ];
        string[] expected = ["a4", "a5", "a2", "a1", "a6", "a3"];
        using (var store = new SqliteReportStore(_folder))
        {
            await store.InitializeAsync();
            foreach (StoredReport[] batch in batches)
                await store.WriteBatchAsync(batch);
            // Size 2 breaks a day between a5 and a2, so the cursor must resume within a day; 50
            // fits everything in one page.
            foreach (int pageSize in new[] { 1, 2, 4, 50 })
                Assert.Equal(expected, await AllPagesAsync(store, "a", pageSize));
            Assert.Equal(["b2", "b1"], await AllPagesAsync(store, "b", 1));
            Assert.Empty(await AllPagesAsync(store, "nobody", 5));
        }
        // What a server before the links left.
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(_folder, "reports.db")};Pooling=false"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            // Without these columns the file keeps the reports but not the links between them, so
            // the next start has to rebuild the links.
            command.CommandText = "ALTER TABLE reports DROP COLUMN day_prev_id; ALTER TABLE device_days DROP COLUMN last_report_id";
            command.ExecuteNonQuery();
        }
        SqliteConnection.ClearAllPools();

        using var upgraded = new SqliteReportStore(_folder);
        await upgraded.InitializeAsync();
        // Stored last but dated 2024-02-01, so it belongs after a4 and ahead of a5, joining a
        // rebuilt day.
        await upgraded.WriteBatchAsync([Report("a", "2024-02-01", "a7")]);
        Assert.Equal(["a4", "a7", "a5", "a2", "a1", "a6", "a3"], await AllPagesAsync(upgraded, "a", 2));
    }

    public void Dispose()
    {
        // Pooled connections can keep the database file open, which would make deleting the folder
        // fail on Windows.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}
