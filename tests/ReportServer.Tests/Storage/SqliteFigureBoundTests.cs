using Match3.ReportServer.Reports;
using Match3.ReportServer.Storage;
using Microsoft.Data.Sqlite;

namespace Match3.ReportServer.Tests.Storage;

/// <summary>
/// The SQLite figures keep a bound of distinct values per dimension and hour: past it, new
/// values count under "(other)", the totals stay exact, and the bound holds across writes of the
/// figures, restarts and the figures a restart recovers.
/// </summary>
public class SqliteFigureBoundTests : IDisposable
{
    private const long Hour = BatchFigures.MillisecondsPerHour;
    private readonly string _folder = Directory.CreateTempSubdirectory("match3-figure-bound-").FullName;
    private static readonly StoreLimits Bound3 = StoreLimits.Default with { figureValuesPerHour = 3 };
    private static readonly ConsoleDimension Network = ConsoleDimension.All[0], Placement = ConsoleDimension.Named("placement")!;

    private static StoredReport Report(string placement, long receivedMs, string network = "gromore", double ecpm = 2) =>
        new(["" + ecpm, "success", "device", placement, "user", "Main", "son", "Match3", network, "instenctive_ad", "brand", "phone", "127.0.0.1", "2024-02-01 10:00:00"],
            receivedMs, "2024-02-01", "2024-02", ecpm, 480);

    private static async Task<string> PlacementsAsync(SqliteReportStore store, long fromHour, long toHour, ConsoleFilter? filter = null) =>
        string.Join(" ", (await store.BreakdownAsync(Placement, fromHour, toHour, filter, 100))!.OrderBy(v => v.value, StringComparer.Ordinal).Select(v => $"{v.value}={v.reports}"));

    [Fact]
    public async Task Values_past_the_bound_of_an_hour_count_under_other_and_keep_their_place_after_writes_and_restarts()
    {
        using (var store = new SqliteReportStore(_folder, Bound3))
        {
            await store.InitializeAsync();
            await store.WriteBatchAsync([Report("p1", 10), Report("p2", 20), Report("p1", 30)]);
            // A read writes the figures: the next values are bounded by the file's rows.
            Assert.Equal("p1=2 p2=1", await PlacementsAsync(store, 0, 1));
            await store.WriteBatchAsync([Report("p3", 40), Report("p4", 50), Report("p2", 60)]);
            await store.WriteBatchAsync([Report("p5", 70), Report("p1", 80), Report("p4", 90, ecpm: 4)]);
            // The next hour starts a bound of its own.
            await store.WriteBatchAsync([Report("p4", Hour + 1), Report("p5", Hour + 2)]);
            Assert.Equal("(other)=3 p1=3 p2=2 p3=1", await PlacementsAsync(store, 0, 1));
            Assert.Equal("p4=1 p5=1", await PlacementsAsync(store, 1, 2));
        }
        SqliteConnection.ClearAllPools();

        using var restarted = new SqliteReportStore(_folder, Bound3);
        await restarted.InitializeAsync();
        await restarted.WriteBatchAsync([Report("p6", 100), Report("p3", 110), Report("p6", Hour + 3)]);
        Assert.Equal("(other)=4 p1=3 p2=2 p3=2", await PlacementsAsync(restarted, 0, 1));
        Assert.Equal("p4=1 p5=1 p6=1", await PlacementsAsync(restarted, 1, 2));
        // Totals and revenue stay exact: every report counts once, in its own row or in "(other)".
        HourFigures first = (await restarted.HoursAsync(0, 1, null)).Single();
        Assert.Equal((11L, 0.024m), (first.reports, first.revenue));
        Assert.Equal(4L, (await restarted.HoursAsync(0, 1, new ConsoleFilter(Placement, BatchFigures.OtherValue))).Single().reports);
    }

    [Fact]
    public async Task Networks_past_the_bound_count_as_other_in_every_dimension_and_each_dimension_bounds_its_value_network_pairs()
    {
        using var store = new SqliteReportStore(_folder, Bound3);
        await store.InitializeAsync();
        await store.WriteBatchAsync([Report("p1", 10, "n1"), Report("p1", 20, "n2"), Report("p1", 30, "n3"), Report("p1", 40, "n4"), Report("p2", 50, "n5")]);

        var networks = (await store.BreakdownAsync(Network, 0, 1, null, 10))!.ToDictionary(v => v.value, v => v.reports);
        Assert.Equal(new Dictionary<string, long> { ["n1"] = 1, ["n2"] = 1, ["n3"] = 1, [BatchFigures.OtherValue] = 2 }, networks);
        // Placement's pairs: (p1, n1), (p1, n2), (p1, n3) fill its bound; p1 and p2 in "(other)" networks count as "(other)" too.
        Assert.Equal("(other)=2 p1=3", await PlacementsAsync(store, 0, 1));
        Assert.Equal("(other)=2", await PlacementsAsync(store, 0, 1, new ConsoleFilter(Network, BatchFigures.OtherValue)));
        Assert.Equal(5L, (await store.HoursAsync(0, 1, null)).Single().reports);
    }

    [Fact]
    public async Task The_figures_a_restart_recovers_keep_the_bound()
    {
        using (var store = new SqliteReportStore(_folder, Bound3))
        {
            await store.InitializeAsync();
            await store.WriteBatchAsync([Report("p1", 10), Report("p2", 20)]);
            await store.HoursAsync(0, 1, null);
            // Left in memory when the server stops: recovered from the reports at the next start.
            await store.WriteBatchAsync([Report("p3", 30), Report("p4", 40), Report("p5", 50), Report("p1", 60)]);
        }
        SqliteConnection.ClearAllPools();

        using var restarted = new SqliteReportStore(_folder, Bound3);
        await restarted.InitializeAsync();
        Assert.Equal("(other)=2 p1=2 p2=1 p3=1", await PlacementsAsync(restarted, 0, 1));
        Assert.Equal(6L, (await restarted.HoursAsync(0, 1, null)).Single().reports);
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}
