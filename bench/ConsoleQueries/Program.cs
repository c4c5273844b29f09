/*
 * Benchmarks the operator console's queries against a SQLite or PostgreSQL report store and prints
 * a Markdown table of their times. One store serves the whole run: it is initialised, loaded from
 * SyntheticReports unless told otherwise, then read through ConsoleFigures for the daily figures
 * and breakdowns, and directly for devices and reports. The order matters, because the deep
 * cursors and the newest report id are read from the loaded store before the query list uses them.
 * Each query is a delegate, so nothing in the list runs until the timing loop at the end.
 */
using System.Diagnostics;
using System.Globalization;
using Match3.ConsoleQueries;
using Match3.ReportServer.Operator;
using Match3.ReportServer.Reports;
using Match3.ReportServer.Storage;

// Fills a store through its own batch writes (the same running figures the server keeps), then
// times every query of the operator's console: p50 and p95 over the samples, per query.
// Usage: dotnet run -c Release --project bench/ConsoleQueries -- --backend sqlite|postgres
//        [--postgres CONNECTION] [--data FOLDER] [--reports N] [--devices N] [--days N] [--batch N] [--samples N] [--skip-load] [--load-only]
var options = new Dictionary<string, string>(StringComparer.Ordinal);
for (int i = 0; i + 1 < args.Length; i += 2)
    options[args[i].TrimStart('-')] = args[i + 1];
// A flag given last has no value after it, so the pair loop passes it by; this pass records it.
foreach (string flag in new[] { "skip-load", "load-only" })
{
    if (args.Contains("--" + flag))
        options[flag] = "true";
}
string backend = options.GetValueOrDefault("backend", "sqlite");
long reports = long.Parse(options.GetValueOrDefault("reports", "10000000"), CultureInfo.InvariantCulture);
int devices = int.Parse(options.GetValueOrDefault("devices", "100000"), CultureInfo.InvariantCulture);
int days = int.Parse(options.GetValueOrDefault("days", "90"), CultureInfo.InvariantCulture);
int samples = int.Parse(options.GetValueOrDefault("samples", "40"), CultureInfo.InvariantCulture);
// The folder has the same name at every run, which is how a later run with --skip-load finds the
// data.
string data = options.GetValueOrDefault("data", Path.Combine(Path.GetTempPath(), "match3-console-bench"));

// PostgreSQL needs --postgres, as a missing key throws here; any other backend name means SQLite.
SqlReportStore store = backend == "postgres"
    ? new PostgresReportStore(options["postgres"])
    : new SqliteReportStore(data);
await store.InitializeAsync();
// The fixed seed repeats the same draws at every run with the same counts, though arrival times
// still follow the clock.
var synthetic = new SyntheticReports(devices, days, seed: 25);

if (!options.ContainsKey("skip-load"))
{
    // Batches as the group commit makes them under load; PostgreSQL with its four writers.
    int writers = backend == "postgres" ? 4 : 1;
    int batch = int.Parse(options.GetValueOrDefault("batch", "2000"), CultureInfo.InvariantCulture);
    long written = 0;
    var clock = Stopwatch.StartNew();
    var gate = new object();
    await Task.WhenAll(Enumerable.Range(0, writers).Select(_ => Task.Run(async () =>
    {
        while (true)
        {
            var slice = new List<StoredReport>(batch);
            // The writers share the count and the generator's one Random, which is not
            // thread-safe, so a batch is claimed and made under the lock. The write stays outside
            // it, so the writers' writes can overlap.
            lock (gate)
            {
                if (written >= reports)
                    return;
                // The last batch is cut to what is left, so the total comes out exact: 5,000
                // reports in batches of 2,000 go as 2,000, 2,000 and 1,000.
                int n = (int)Math.Min(batch, reports - written);
                for (int k = 0; k < n; k++)
                    slice.Add(synthetic.Next());
                written += n;
                // True when this batch reached or crossed a multiple of 500,000: with batches of
                // 2,000 it holds at 500,000 (remainder 0) and not at 502,000 (remainder 2,000).
                if (written % 500_000 < batch)
                    Console.Error.WriteLine($"{written:N0} reports queued after {clock.Elapsed.TotalSeconds:F0} s");
            }
            await store.WriteBatchAsync(slice);
        }
    })));
    // The clock covers making the reports as well as writing them, so the rate is that of the
    // whole load.
    Console.WriteLine($"{backend}: loaded {reports:N0} reports over {devices:N0} devices and {days} days in {clock.Elapsed.TotalSeconds:F0} s ({reports / clock.Elapsed.TotalSeconds:N0}/s)");
}

// The server folds its writers' rows of past hours every minute; the loaded hours are all past.
if (store is PostgresReportStore postgres && !options.ContainsKey("skip-load"))
    await postgres.FoldFiguresAsync(BatchFigures.HourOf(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()) - 1);
if (args.Contains("--load-only"))
{
    store.Dispose();
    return;
}
var figures = new ConsoleFigures(store);
DateTimeOffset now = DateTimeOffset.UtcNow;
// Both end days count, hence 1 - length: 14 days start 13 days before today's UTC date.
ZoneDays Range(int length, string zone) => ZoneDays.From(
    ConsoleFigures.Day(DateOnly.FromDateTime(now.UtcDateTime).AddDays(1 - length)), ConsoleFigures.Day(DateOnly.FromDateTime(now.UtcDateTime)), zone, now, out _)!;
ZoneDays fortnight = Range(14, "UTC"), shanghai = Range(14, "Asia/Shanghai"), quarter = Range(90, "UTC"), year = Range(365, "America/New_York");
// The filter values must be ones SyntheticReports makes. "gdt" has placements 1, 6, 11 and 16 of
// 20, about a fifth of the reports; "ad-07" has about a twentieth.
var network = new ConsoleFilter(ConsoleDimension.All[0], "gdt");
var placement = new ConsoleFilter(ConsoleDimension.All[1], "ad-07");
var random = new Random(7);

// A cursor deep in each device order: after 50,000 devices (page 1,000 of 50).
var deep = new Dictionary<DeviceOrder, DeviceCursor>();
foreach (DeviceOrder order in Enum.GetValues<DeviceOrder>())
{
    DeviceCursor? cursor = null;
    // A hundred pages of 500 pass the 50,000 devices. Each page must hold a row, since the last
    // one gives the next cursor and an empty page throws.
    for (int page = 0; page < 100; page++)
    {
        IReadOnlyList<DeviceTotals> rows = await store.DevicesAsync("", order, cursor, 500);
        DeviceTotals last = rows[^1];
        // The cursor repeats the last row's sort value in the order's own unit, revenue in
        // millionths (12.5 becomes 12,500,000), with the device id beside it. An order without a
        // case here passes 0 and leaves the position to the id.
        cursor = new DeviceCursor(order switch
        {
            DeviceOrder.Impressions => last.reports,
            DeviceOrder.Revenue => (long)(last.revenue * 1_000_000m),
            DeviceOrder.LastReport => last.lastReceivedMs,
            _ => 0,
        }, last.deviceId);
    }
    deep[order] = cursor!;
}
long latestId = (await store.ReportsAsync(long.MaxValue, null, 1))[0].id;

var queries = new List<(string name, Func<Task> run)>
{
    ("figures per day, 14 days, UTC", () => figures.DaysAsync(fortnight, null, default)),
    ("figures per day, 14 days, Asia/Shanghai", () => figures.DaysAsync(shanghai, null, default)),
    ("figures per day, 90 days", () => figures.DaysAsync(quarter, null, default)),
    ("figures per day, 365 days, America/New_York", () => figures.DaysAsync(year, null, default)),
    ("figures per day, 14 days, network filter", () => figures.DaysAsync(fortnight, network, default)),
    ("figures per day, 14 days, placement filter", () => figures.DaysAsync(fortnight, placement, default)),
};
foreach (ConsoleDimension dimension in ConsoleDimension.All)
    queries.Add(($"breakdown by {dimension.name}, 14 days", () => figures.BreakdownAsync(dimension, fortnight, null, default)));
queries.Add(("breakdown by brand, 90 days", () => figures.BreakdownAsync(ConsoleDimension.All[6], quarter, null, default)));
queries.Add(("breakdown by placement, 14 days, network filter", () => figures.BreakdownAsync(ConsoleDimension.All[1], fortnight, network, default)));
foreach (DeviceOrder order in Enum.GetValues<DeviceOrder>())
{
    queries.Add(($"devices by {order}, page 1", () => store.DevicesAsync("", order, null, 50)));
    queries.Add(($"devices by {order}, page 1,001", () => store.DevicesAsync("", order, deep[order], 50)));
}
// Nine of the id's ten characters leave the last digit open, so "dev-04213" covers up to ten
// devices.
queries.Add(("devices, prefix search", () => store.DevicesAsync(SyntheticReports.DeviceId(random.Next(devices))[..9], DeviceOrder.LastReport, null, 50)));
// The three reads run one after another and are timed as one. The device is drawn anew at each
// run, so the samples do not all ask for the same one.
queries.Add(("device page (totals, days, reports)", async () =>
{
    string id = SyntheticReports.DeviceId(random.Next(devices));
    await store.DeviceAsync(id);
    await store.DeviceDaysAsync(id, ConsoleFigures.Day(fortnight.from), ConsoleFigures.Day(fortnight.to));
    await store.DeviceReportsAsync(id, null, 50);
}
));
queries.Add(("latest reports, page 1", () => store.ReportsAsync(long.MaxValue, null, 50)));
queries.Add(("latest reports, deep page", () => store.ReportsAsync(latestId / 2, null, 50)));
queries.Add(("latest reports, network filter", () => store.ReportsAsync(long.MaxValue, network, 50)));
queries.Add(("latest reports, placement filter", () => store.ReportsAsync(long.MaxValue, placement, 50)));

Console.WriteLine($"| query | {backend} p50 ms | {backend} p95 ms |");
Console.WriteLine("|---|---|---|");
foreach ((string name, Func<Task> run) in queries)
{
    // Three untimed runs come first, so that JIT compilation and cold caches weigh less on the
    // samples.
    for (int w = 0; w < 3; w++)
        await run();
    var times = new List<double>();
    for (int s = 0; s < samples; s++)
    {
        long started = Stopwatch.GetTimestamp();
        await run();
        times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }
    times.Sort();
    Console.WriteLine($"| {name} | {Percentile(times, 0.50):F1} | {Percentile(times, 0.95):F1} |");
}
store.Dispose();

// Nearest rank on an ascending list that must not be empty: of 40 samples, p50 is the 20th (index
// 19) and p95 the 38th (index 37).
static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
