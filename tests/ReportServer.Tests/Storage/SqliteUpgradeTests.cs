/*
 * Builds a report file with the current store, strips it by SQL to an older schema, then opens it
 * with a second store and compares the figures read before and after. All phases work on the one
 * `reports.db` in `_folder`, so each store or connection is disposed before the next opens the
 * file. Last, it checks that idempotency keys work on the upgraded file.
 */
using Match3.ReportServer.Reports;
using Match3.ReportServer.Storage;
using Microsoft.Data.Sqlite;

namespace Match3.ReportServer.Tests.Storage;

/// <summary>A report file written before the store kept running figures, idempotency keys and the operator's days.</summary>
public class SqliteUpgradeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("match3-upgrade-").FullName;

    /// <summary>
    /// The eCPM goes in twice, as text among the fields and as a number; the month is the day's
    /// first seven characters, so "2024-02-01" gives "2024-02".
    /// </summary>
    private static StoredReport Report(string device, string day, double ecpm, string phone, long receivedMs, long offsetMinutes = 480) =>
        new(["" + ecpm, "success", device, "ad", "user", "Main", "son", "Match3", "gromore", "instenctive_ad", "brand", phone, "127.0.0.1", day + " 10:00:00"],
            receivedMs, day, day[..7], ecpm, offsetMinutes);

    /// <summary>
    /// The asserts pick these results by index, so a new figure belongs at the end.
    /// </summary>
    private static async Task<object[]> FiguresAsync(SqliteReportStore store) =>
    [
        await store.CountAsync("a", "2024-02-01", "2024-02"),
        await store.CountAsync("b", "2024-01-31", "2024-01"),
        await store.LatestOfDeviceAsync("a") ?? default,
        await store.LatestOfDeviceAsync("b") ?? default,
        string.Join(",", await store.ReportsPerDayAsync(10)),
        string.Join(",", await store.RecentDevicesAsync(10)),
        await store.CountAsync("c", "9999-01-01", "9999-01"),
    ];

    [Fact]
    public async Task An_older_file_gets_the_same_figures_its_reports_would_have_kept()
    {
        object[] kept;
        using (var store = new SqliteReportStore(_folder))
        {
            await store.InitializeAsync();
            await store.WriteBatchAsync([Report("a", "2024-01-31", 5, "old-phone", 1_000), Report("b", "2024-01-31", 1.25, "b-phone", 2_000)]);
            await store.WriteBatchAsync([Report("a", "2024-02-01", 2.5, "old-phone", 3_000), Report("a", "2024-02-01", 0.75, "new-phone", 4_000)]);
            // What an older server let in: a device clock in the year 9999 and an eCPM no float holds.
            await store.WriteBatchAsync([Report("c", "9999-01-01", 1e39, "c-phone", 5_000, offsetMinutes: 4_000_000_000) with { operatorDay = "1970-01-01", clockSkewed = true }]);
            kept = await FiguresAsync(store);
        }
        // What an older server left: the reports and their indexes, no figures and no keys.
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(_folder, "reports.db")};Pooling=false"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            // SQLite refuses to drop a column that an index uses, so `reports_idempotency` goes
            // before `idempotency_key`.
            command.CommandText = "DROP TABLE device_days; DROP TABLE operator_days; DROP INDEX reports_idempotency; ALTER TABLE reports DROP COLUMN idempotency_key; " +
                "CREATE INDEX reports_device_day ON reports (device_id, local_month, local_day)";
            command.ExecuteNonQuery();
        }
        SqliteConnection.ClearAllPools();

        using var upgraded = new SqliteReportStore(_folder);
        await upgraded.InitializeAsync();
        // Read before device "d" is written, as its report would change the day counts and recent
        // devices.
        object[] upgradedFigures = await FiguresAsync(upgraded);
        bool[] first = await upgraded.WriteBatchAsync([Report("d", "2024-02-02", 1, "d-phone", 6_000) with { idempotencyKey = "k" }]);
        // Same key but a later receive time: the key alone marks it as a repeat, so the count
        // below stays 1.
        bool[] again = await upgraded.WriteBatchAsync([Report("d", "2024-02-02", 1, "d-phone", 7_000) with { idempotencyKey = "k" }]);

        Assert.Equal(kept, upgradedFigures);
        // February only: 2.5 + 0.75 = 3.25; the 5 from January stays out.
        Assert.Equal((2L, 2L, 3.25), kept[0]);
        Assert.Equal((480L, "new-phone", 4_000L), kept[2]);
        // Device "c" counts under its `operatorDay`, 1970-01-01, not its local day in 9999.
        Assert.Equal(
            "DayCount { day = 2024-02-01, reports = 2, skewed = 0 },DayCount { day = 2024-01-31, reports = 2, skewed = 0 },DayCount { day = 1970-01-01, reports = 1, skewed = 1 }",
            kept[4]);
        // The report is counted, but its 1e39, above the float maximum of about 3.4e38, adds 0 to
        // the sum.
        Assert.Equal((1L, 1L, 0.0), kept[6]);
        Assert.Equal([true], first);
        Assert.Equal([false], again);
        Assert.Equal((1L, 1L, 1.0), await upgraded.CountAsync("d", "2024-02-02", "2024-02"));
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}
