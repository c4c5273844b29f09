/*
 * Checks the figures a PostgreSQL report store gives against figures computed in memory from the
 * same reports. Report and Batches build the input, StartAsync opens an initialized store, and
 * Expected and FiguresAsync list the computed and the stored rows in the same order, so one list
 * comparison covers hours, placements, active days and devices. A written batch's figures wait in
 * a log until a fold adds them to the tables, and a read folds too, so the tests differ mainly in
 * when folds happen and which tables exist at start.
 */
using Match3.ReportServer.Reports;
using Match3.ReportServer.Storage;
using Match3.ReportServer.Testing;
using Npgsql;

namespace Match3.ReportServer.Tests.Storage;

/// <summary>
/// The PostgreSQL writers log their batches' figures and a fold adds them to the figure tables:
/// with parallel writers and two servers folding at once, after a stop before a fold, and for
/// the tables of an older layout, the console reads the figures the reports themselves give; past
/// the bound of values per hour, further values count under "(other)" and the totals stay exact.
/// </summary>
public class PostgresFigureLogTests
{
    private const long Hour = BatchFigures.MillisecondsPerHour;

    private static readonly ConsoleDimension Placement = ConsoleDimension.Named("placement")!;

    /// <summary>
    /// Positions in the values array matter: the tests group by index 2 for the device, 3 for the
    /// placement and 8 for the network. The ecpm goes in as invariant text and as a number, and
    /// both must agree.
    /// </summary>
    private static StoredReport Report(string device, string placement, double ecpm, long receivedMs, string day, string network = "gromore") =>
        new([ecpm.ToString(System.Globalization.CultureInfo.InvariantCulture), "success", device, placement, "user", "Main", "son", "Match3", network, "instenctive_ad", "brand-" + device, "phone", "127.0.0.1", day + " 10:00:00"],
            receivedMs, day, day[..7], ecpm, 480);

    /// <summary>Reports over a few devices, placements, hours and device days, in batches.</summary>
    private static List<StoredReport[]> Batches(int batches, int size)
    {
        // The fixed seed repeats the same reports, and ToArray draws each batch once, so the
        // arrays written are those the expected figures come from. Receive times fall in the first
        // second of hours 0 to 3; the local day is drawn separately.
        var random = new Random(11);
        return [.. Enumerable.Range(0, batches).Select(_ => Enumerable.Range(0, size).Select(_ =>
            Report("d" + random.Next(6), "p" + random.Next(5), Math.Round(random.NextDouble() * 30, 2), random.Next(4) * Hour + random.Next(1000), "2024-02-0" + (1 + random.Next(3)))).ToArray())];
    }

    /// <summary>
    /// Rounds each report to whole millionths before adding, so the sum is exact in any order: an
    /// ecpm of 12.34 becomes 12340 and counts as 0.01234.
    /// </summary>
    private static decimal Revenue(IEnumerable<StoredReport> reports) => reports.Sum(r => (decimal)Math.Round(r.ecpmValue * 1000)) / 1_000_000m;

    /// <summary>What the console should read for these reports, from the reports alone (records compare decimals by value).</summary>
    private static List<object> Expected(IReadOnlyList<StoredReport> reports)
    {
        // Order counts here: rows follow the sequence of reads in FiguresAsync, and each group has
        // the sort the store must return, with equal placement counts settled by ordinal value.
        // The closing 0 is the skewed count, as these reports leave clockSkewed unset.
        var rows = new List<object>();
        rows.AddRange(reports.GroupBy(r => BatchFigures.HourOf(r.receivedMs)).OrderBy(g => g.Key).Select(g => new HourFigures(g.Key, g.Count(), Revenue(g), 0)));
        rows.AddRange(reports.GroupBy(r => r.values[3]).Select(g => new ValueFigures(g.Key, g.Count(), Revenue(g), 0)).OrderByDescending(v => v.reports).ThenBy(v => v.value, StringComparer.Ordinal));
        rows.AddRange(reports.GroupBy(r => r.localDay).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => new ActiveDay(g.Key, g.Select(r => r.values[2]).Distinct().Count())));
        foreach (IGrouping<string, StoredReport> device in reports.GroupBy(r => r.values[2]).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            rows.Add(new DeviceTotals(device.Key, device.Count(), Revenue(device), device.Max(r => r.receivedMs), "brand-" + device.Key, "phone", "Match3", "Main"));
            rows.AddRange(device.GroupBy(r => r.localDay).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => new DeviceDay(g.Key, g.Count(), Revenue(g))));
        }
        return rows;
    }

    /// <summary>
    /// Takes only device names from the reports; the figures come from the store. Hours 0 to 10,
    /// the year 2024 and the limit of 100 are all wider than the data, so nothing is cut off.
    /// </summary>
    private static async Task<List<object>> FiguresAsync(PostgresReportStore store, IEnumerable<StoredReport> reports)
    {
        var rows = new List<object>();
        rows.AddRange(await store.HoursAsync(0, 10, null));
        rows.AddRange((await store.BreakdownAsync(Placement, 0, 10, null, 100))!);
        rows.AddRange(await store.ActiveDaysAsync("2024-01-01", "2024-12-31"));
        foreach (string device in reports.Select(r => r.values[2]).Distinct().Order(StringComparer.Ordinal))
        {
            rows.Add((object?)await store.DeviceAsync(device) ?? "none");
            rows.AddRange(await store.DeviceDaysAsync(device, "2024-01-01", "2024-12-31"));
        }
        return rows;
    }

    private static async Task<PostgresReportStore> StartAsync(string connectionString)
    {
        var store = new PostgresReportStore(connectionString);
        await store.InitializeAsync();
        return store;
    }

    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    [SkippableFact]
    public async Task Parallel_writers_of_two_servers_that_both_fold_count_every_report_once()
    {
        using var database = new PostgresDatabase(TestServices.RequirePostgres());
        using PostgresReportStore first = await StartAsync(database.connectionString);
        using PostgresReportStore second = await StartAsync(database.connectionString);
        List<StoredReport[]> batches = Batches(48, 40);
        PostgresReportStore[] stores = [first, second];

        // Starts at -1 because Interlocked.Increment returns the new value, so the first claim is
        // batch 0. Each index goes to a single writer, and a writer stops when its claim reaches
        // 48.
        int next = -1;
        var written = new List<StoredReport[]>();
        Task[] writers = [.. Enumerable.Range(0, 4).Select(w => Task.Run(async () =>
        {
            for (int b; (b = Interlocked.Increment(ref next)) < batches.Count;)
            {
                // Writers 0 and 2 use the first store, 1 and 3 the second. The list is shared by
                // all four, so adding to it needs the lock.
                await stores[w % 2].WriteBatchAsync(batches[b]);
                lock (written)
                    written.Add(batches[b]);
            }
        }))];
        Task all = Task.WhenAll(writers);
        Task[] folders = [.. stores.Select(store => Task.Run(async () =>
        {
            // Both stores keep folding while batches arrive. The loop watches the writers'
            // combined task, so it also ends if a writer fails, and the WhenAll below then raises
            // the error.
            while (!all.IsCompleted)
                await store.FoldFiguresAsync();
        }))];
        await Task.WhenAll([all, .. folders]);

        List<StoredReport> reports = [.. written.SelectMany(b => b)];
        // No explicit fold follows the last write, so batches still in the log must be picked up
        // by these reads. A batch folded by both servers would raise the counts, a skipped one
        // would lower them.
        Assert.Equal(Expected(reports), await FiguresAsync(second, reports));
        Assert.Equal(Expected(reports), await FiguresAsync(first, reports));
    }

    [SkippableFact]
    public async Task Batches_logged_by_a_server_stopped_before_its_fold_are_folded_once_by_the_next()
    {
        using var database = new PostgresDatabase(TestServices.RequirePostgres());
        List<StoredReport[]> batches = Batches(6, 30);
        List<StoredReport> reports = [.. batches.SelectMany(b => b)];
        using (PostgresReportStore stopped = await StartAsync(database.connectionString))
        {
            await stopped.WriteBatchAsync(batches[0]);
            // This read folds the first batch, so the tables already hold 30 reports while the
            // next 150 stay in the log. The restarted store must add only those.
            await stopped.HoursAsync(0, 10, null);
            foreach (StoredReport[] batch in batches.Skip(1))
                await stopped.WriteBatchAsync(batch);
        }

        using PostgresReportStore restarted = await StartAsync(database.connectionString);
        Assert.Equal(Expected(reports), await FiguresAsync(restarted, reports));
        // A second read folds nothing more.
        Assert.Equal(Expected(reports), await FiguresAsync(restarted, reports));
    }

    /// <summary>From the current tables: the writers' own rows (slots) before the log and the day roll-ups; reports without figures before the console.</summary>
    public static TheoryData<string> OlderLayouts => new()
    {
            "DROP TABLE figure_log, figure_days; " +
            "INSERT INTO figure_hours SELECT dimension, hour, value, network, 'w-2', reports / 2, revenue_micros / 2, skewed / 2 FROM figure_hours; " +
            "UPDATE figure_hours SET slot = 'w-1', reports = reports - reports / 2, revenue_micros = revenue_micros - revenue_micros / 2, skewed = skewed - skewed / 2 WHERE slot = ''; " +
            "INSERT INTO active_days SELECT day, 'w-2', devices / 2 FROM active_days; " +
            "UPDATE active_days SET slot = 'w-1', devices = devices - devices / 2 WHERE slot = ''",
        "DROP TABLE figure_log, figure_days, figure_hours, devices, device_days, active_days",
    };

    [SkippableTheory]
    [MemberData(nameof(OlderLayouts))]
    public async Task The_tables_of_an_older_layout_open_with_the_same_figures(string downgrade)
    {
        using var database = new PostgresDatabase(TestServices.RequirePostgres());
        List<StoredReport> reports = [.. Batches(4, 30).SelectMany(b => b)];
        using (PostgresReportStore older = await StartAsync(database.connectionString))
        {
            foreach (StoredReport[] batch in reports.Chunk(30))
                await older.WriteBatchAsync(batch);
            // The log has to be empty first: the downgrade drops figure_log, and figures still in
            // it would be missing from the tables that remain.
            await older.FoldFiguresAsync();
        }
        // The first layout splits each row over two slots and keeps the sum: 5 reports become 2 in
        // w-2 and 3 in w-1. Its INSERT must precede the UPDATE, which shrinks the rows being
        // copied, and the slot filter keeps the UPDATE off the new w-2 rows. The second layout
        // leaves the figures to be rebuilt from the stored reports.
        await ExecuteAsync(database.connectionString, downgrade);

        using PostgresReportStore upgraded = await StartAsync(database.connectionString);
        Assert.Equal(Expected(reports), await FiguresAsync(upgraded, reports));
        // Falls in hour 0, which the upgraded tables already cover, so new figures must add to
        // converted ones. FiguresAsync gets the list without it and relies on d0 being among the
        // earlier devices.
        StoredReport later = Report("d0", "p0", 1, 5, "2024-02-01");
        await upgraded.WriteBatchAsync([later]);
        Assert.Equal(Expected([.. reports, later]), await FiguresAsync(upgraded, reports));
    }

    [SkippableFact]
    public async Task Values_and_networks_past_the_hours_bound_count_under_other_and_the_totals_stay_exact()
    {
        using var database = new PostgresDatabase(TestServices.RequirePostgres());
        using var store = new PostgresReportStore(database.connectionString, StoreLimits.Default with { figureValuesPerHour = 2 });
        await store.InitializeAsync();
        StoredReport Sent(string placement, string network, long hour) => Report("d", placement, 1, hour * Hour + 10, "2024-02-01", network);

        // Fills hour 0's bound of two placements with a and b, and the fold stores them before the
        // next batch. There c goes to "(other)" as a third placement, and d because its network n3
        // comes after n1 and n2. Hour 1 has its own bound, so c keeps its name there.
        await store.WriteBatchAsync([Sent("a", "n1", 0), Sent("b", "n1", 0)]);
        await store.FoldFiguresAsync();
        // The hour has its two placements and one network: a and the next network still count as themselves.
        await store.WriteBatchAsync([Sent("c", "n1", 0), Sent("a", "n2", 0), Sent("d", "n3", 0), Sent("c", "n1", 1)]);

        // Every report sent here has an ecpm of 1, worth 0.001, so the revenue follows from the
        // count.
        static ValueFigures Row(string value, long reports) => new(value, reports, reports * 0.001m, 0);
        Assert.Equal([Row("(other)", 2), Row("a", 2), Row("b", 1), Row("c", 1)], (await store.BreakdownAsync(Placement, 0, 2, null, 10))!);
        Assert.Equal([Row("n1", 4), Row("(other)", 1), Row("n2", 1)], (await store.BreakdownAsync(ConsoleDimension.All[0], 0, 2, null, 10))!);
        Assert.Equal([new HourFigures(0, 5, 0.005m, 0), new HourFigures(1, 1, 0.001m, 0)], await store.HoursAsync(0, 2, null));
        // The network past the bound takes its reports' placements with it.
        Assert.Equal([Row("(other)", 1)], (await store.BreakdownAsync(Placement, 0, 2, new ConsoleFilter(ConsoleDimension.All[0], "(other)"), 10))!);
    }

    [SkippableFact]
    public async Task Breakdowns_read_from_whole_days_and_the_edge_hours_sum_what_the_reports_in_range_give()
    {
        using var database = new PostgresDatabase(TestServices.RequirePostgres());
        using PostgresReportStore store = await StartAsync(database.connectionString);
        var random = new Random(5);
        List<StoredReport> reports = [.. Enumerable.Range(0, 400).Select(_ =>
            Report("d" + random.Next(3), "p" + random.Next(4), random.Next(1, 20), random.Next(-30, 80) * Hour + random.Next(1000), "2024-02-01", "n" + random.Next(3)))];
        foreach (StoredReport[] batch in reports.Chunk(50))
            await store.WriteBatchAsync(batch);

        ConsoleDimension network = ConsoleDimension.All[0];
        ConsoleFilter?[] filters = [null, new ConsoleFilter(network, "n1"), new ConsoleFilter(Placement, "p2")];
        // Edge hours on both sides of whole days, whole days only, hours within a day, a day's last and next first hour, before 1970.
        foreach ((long from, long to) in new[] { (21L, 70L), (0L, 72L), (25L, 30L), (47L, 49L), (-30L, 80L), (-25L, -2L) })
        {
            // For example, [21, 70) has hours 21 to 23 and 48 to 69 at its edges and one whole
            // day, hours 24 to 47, while [-25, -2) contains no whole day at all.
            foreach (ConsoleFilter? filter in filters)
            {
                foreach (ConsoleDimension dimension in new[] { Placement, network })
                {
                    if (filter is not null && filter.dimension != network && dimension != network && dimension != filter.dimension)
                        continue;
                    // The upper hour is excluded, as in the store's ranges, and the sort matters
                    // because SequenceEqual below compares row by row.
                    List<ValueFigures> expected = [.. reports
                        .Where(r => BatchFigures.HourOf(r.receivedMs) >= from && BatchFigures.HourOf(r.receivedMs) < to)
                        .Where(r => filter is null || r.values[filter.dimension.valueIndex] == filter.value)
                        .GroupBy(r => r.values[dimension.valueIndex])
                        .Select(g => new ValueFigures(g.Key, g.Count(), Revenue(g), 0))
                        .OrderByDescending(v => v.reports).ThenBy(v => v.value, StringComparer.Ordinal)];
                    Assert.True(expected.SequenceEqual((await store.BreakdownAsync(dimension, from, to, filter, 100))!), $"{dimension.name} over [{from}, {to}) under {filter}");
                }
            }
        }
    }
}
