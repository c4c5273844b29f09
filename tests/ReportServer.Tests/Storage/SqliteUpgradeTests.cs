using Match3.ReportServer.Reports;
using Match3.ReportServer.Storage;
using Microsoft.Data.Sqlite;

namespace Match3.ReportServer.Tests.Storage;

/// <summary>A report file written before the store kept running figures per device and day.</summary>
public class SqliteUpgradeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("match3-upgrade-").FullName;

    private static StoredReport Report(string device, string day, double ecpm, string phone, long receivedMs) =>
        new(["" + ecpm, "success", device, "ad", "user", "Main", "son", "Match3", "gromore", "instenctive_ad", "brand", phone, "127.0.0.1", day + " 10:00:00"],
            receivedMs, day, day[..7], ecpm, 480);

    private static async Task<object[]> FiguresAsync(SqliteReportStore store) =>
    [
        await store.CountAsync("a", "2024-02-01", "2024-02"),
        await store.CountAsync("b", "2024-01-31", "2024-01"),
        await store.LatestOfDeviceAsync("a") ?? default,
        await store.LatestOfDeviceAsync("b") ?? default,
        string.Join(",", await store.ReportsPerDayAsync(10)),
        string.Join(",", await store.RecentDevicesAsync(10)),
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
            kept = await FiguresAsync(store);
        }
        // What an older server left: the reports and their indexes, no figures.
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(_folder, "reports.db")};Pooling=false"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "DROP TABLE device_days; CREATE INDEX reports_device_day ON reports (device_id, local_month, local_day)";
            command.ExecuteNonQuery();
        }
        SqliteConnection.ClearAllPools();

        using var upgraded = new SqliteReportStore(_folder);
        await upgraded.InitializeAsync();

        Assert.Equal(kept, await FiguresAsync(upgraded));
        Assert.Equal((2, 2, 3.25), kept[0]);
        Assert.Equal((480L, "new-phone", 4_000L), kept[2]);
        Assert.Equal("(2024-02-01, 2),(2024-01-31, 2)", kept[4]);
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}
