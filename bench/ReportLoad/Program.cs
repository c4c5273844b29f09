using Match3.ReportLoad;
using Match3.ReportServer.Storage;

// Load and fault test of the report server, from a process of its own:
//   load:  reports/s and latency percentiles of acknowledged reports over --seconds;
//   fault: --kill-after S sends SIGKILL to the server S seconds into the load, restarts it, and
//          checks that every acknowledged report is in the database.
LoadOptions options = LoadOptions.Parse(args);
try
{
    return await RunAsync(options);
}
finally
{
    // A folder of its own making goes again; one named with --data stays for a look.
    if (options.ownsDataFolder)
        Directory.Delete(options.dataFolder, recursive: true);
}

static async Task<int> RunAsync(LoadOptions options)
{
    using var server = new ServerProcess(options);
    await server.StartAsync();
    string cores = options.serverCpus.Length > 0 ? $"server on processors {options.serverCpus}, load on {Environment.ProcessorCount}" : $"{Environment.ProcessorCount} cores";
    Console.WriteLine($"backend {options.backend}, {options.concurrency} connections, {cores}{(options.idempotencyKeys ? ", every report with an Idempotency-Key" : "")}");

    // Warm-up: connections open, code jitted, caches filled.
    await new LoadRun(server.url, options.concurrency, options.idempotencyKeys, options.devices).RunAsync(TimeSpan.FromSeconds(2), CancellationToken.None, measure: false);

    var load = new LoadRun(server.url, options.concurrency, options.idempotencyKeys, options.devices);
    if (options.killAfter <= 0)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        await load.RunAsync(TimeSpan.FromSeconds(options.seconds), CancellationToken.None);
        double seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"acknowledged {load.measuredCount} reports in {seconds:F1} s: {load.measuredCount / seconds:F0} reports/s, " +
            $"p50 {load.PercentileMs(50):F2} ms, p99 {load.PercentileMs(99):F2} ms, p99.9 {load.PercentileMs(99.9):F2} ms, failures {load.failures}");
        return 0;
    }

    using var stop = new CancellationTokenSource();
    Task running = load.RunAsync(TimeSpan.FromSeconds(options.seconds), stop.Token);
    await Task.Delay(TimeSpan.FromSeconds(options.killAfter));
    server.Kill();
    int acknowledgedAtKill = load.acknowledged.Count;
    await stop.CancelAsync();
    await running;
    Console.WriteLine($"killed the server (SIGKILL) {options.killAfter:F1} s into the load: {acknowledgedAtKill} reports acknowledged, {load.failures} requests failed");

    await server.StartAsync();
    string[] acknowledged = [.. load.acknowledged.Distinct()];
    using IReportStore store = options.postgres is not null ? new PostgresReportStore(options.postgres) : new SqliteReportStore(options.dataFolder);
    long found = await store.CountAdIdsAsync(acknowledged);
    Console.WriteLine($"after restart: {found} of {acknowledged.Length} acknowledged reports found in the database, {acknowledged.Length - found} missing");
    return found == acknowledged.Length ? 0 : 1;
}
