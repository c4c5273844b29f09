using Match3.ReportServer.Reports;
using Match3.ReportServer.Storage;
using Microsoft.Data.Sqlite;

namespace Match3.ReportServer.Tests.Storage;

/// <summary>
/// SQLite breakdowns read whole UTC days from day figures and the hours at a range's edges from
/// hour figures: every range gives what its reports add up to, also in a file from before the
/// day figures, whose hours are folded into days at start.
/// </summary>
public class SqliteFigureDaysTests : IDisposable
{
    private const long Hour = BatchFigures.MillisecondsPerHour;
    private readonly string _folder = Directory.CreateTempSubdirectory("match3-figure-days-").FullName;
    private static readonly ConsoleDimension Network = ConsoleDimension.All[0], Brand = ConsoleDimension.Named("brand")!;
    private static readonly string[] Networks = ["csj", "gdt", "baidu"], Brands = ["HUAWEI", "Xiaomi", "OPPO", "vivo"];

    /// <summary>Reports over five days around 1970 (so hours before it too), a few per hour, with values that vary.</summary>
    private static List<StoredReport> Reports()
    {
        var random = new Random(3);
        var reports = new List<StoredReport>();
        for (long at = -50 * Hour; at < 70 * Hour; at += random.Next(1, 40) * 60_000)
        {
            double ecpm = random.Next(1, 9000) / 100.0;
            string network = Networks[random.Next(Networks.Length)], brand = Brands[random.Next(Brands.Length)];
            reports.Add(new StoredReport(["" + ecpm, "success", "d" + random.Next(5), "ad", "user", "Main", "son", "Match3", network, "instenctive_ad", brand, "phone", "127.0.0.1", "1970-01-01 10:00:00"],
                at, "1970-01-01", "1970-01", ecpm, random.Next(20) == 0 ? 5000 : 480)
            { clockSkewed = random.Next(20) == 0 });
        }
        return reports;
    }

    /// <summary>What the reports of hours [from, to) add up to, per value, as the store lists them.</summary>
    private static string Expected(List<StoredReport> reports, ConsoleDimension dimension, long from, long to, ConsoleFilter? filter) =>
        Listed(reports
            .Where(r => BatchFigures.HourOf(r.receivedMs) >= from && BatchFigures.HourOf(r.receivedMs) < to)
            .Where(r => filter is null || r.values[filter.dimension.valueIndex] == filter.value)
            .GroupBy(r => r.values[dimension.valueIndex])
            .Select(g => new ValueFigures(g.Key, g.Count(), g.Sum(r => BatchFigures.RevenueMicros(r.ecpmValue, 100_000)) / 1_000_000m, g.Count(r => r.clockSkewed))));

    private static string Listed(IEnumerable<ValueFigures> rows) => string.Join("; ", rows.OrderBy(v => v.value, StringComparer.Ordinal));

    // Hour ranges: inside a day, across a midnight, whole days only, days with edges on both sides,
    // before and across 1970, and all of it.
    private static readonly (long from, long to)[] Ranges =
        [(3, 9), (20, 30), (0, 48), (-24, 24), (-30, 50), (-50, -1), (5, 67), (-50, 70), (24, 24)];

    private static async Task<List<string>> BreakdownsAsync(SqliteReportStore store)
    {
        var listed = new List<string>();
        foreach ((long from, long to) in Ranges)
        {
            listed.Add(Listed((await store.BreakdownAsync(Brand, from, to, null, 100))!));
            listed.Add(Listed((await store.BreakdownAsync(Network, from, to, null, 100))!));
            listed.Add(Listed((await store.BreakdownAsync(Brand, from, to, new ConsoleFilter(Network, "gdt"), 100))!));
            listed.Add(Listed((await store.BreakdownAsync(Network, from, to, new ConsoleFilter(Brand, "OPPO"), 100))!));
        }
        return listed;
    }

    [Fact]
    public async Task A_breakdown_over_any_range_of_hours_adds_up_its_reports_also_in_a_file_from_before_the_day_figures()
    {
        List<StoredReport> reports = Reports();
        var expected = new List<string>();
        foreach ((long from, long to) in Ranges)
        {
            expected.Add(Expected(reports, Brand, from, to, null));
            expected.Add(Expected(reports, Network, from, to, null));
            expected.Add(Expected(reports, Brand, from, to, new ConsoleFilter(Network, "gdt")));
            expected.Add(Expected(reports, Network, from, to, new ConsoleFilter(Brand, "OPPO")));
        }
        using (var store = new SqliteReportStore(_folder))
        {
            await store.InitializeAsync();
            foreach (StoredReport[] batch in reports.Chunk(37))
                await store.WriteBatchAsync(batch);
            Assert.Equal(expected, await BreakdownsAsync(store));
        }
        // What a server from before the day figures left.
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(_folder, "reports.db")};Pooling=false"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "DROP TABLE figure_days";
            command.ExecuteNonQuery();
        }
        SqliteConnection.ClearAllPools();

        using var upgraded = new SqliteReportStore(_folder);
        await upgraded.InitializeAsync();
        Assert.Equal(expected, await BreakdownsAsync(upgraded));
        Assert.Contains("HUAWEI", expected[0]);
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}
