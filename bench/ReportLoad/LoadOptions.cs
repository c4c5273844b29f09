namespace Match3.ReportLoad;

/// <summary>
/// The command line: what to load, for how long, whether to kill the server on the way, and on
/// which processors the server runs (--server-cpus, a taskset list such as 0-7; all by default),
/// and whether every report carries an Idempotency-Key (--idempotency-keys), as a client's resent
/// ones do, and over how many devices the reports spread (--devices, 50 unless told).
/// </summary>
internal sealed record LoadOptions(string serverDll, string backend, string? postgres, int seconds, int concurrency, double killAfter, string dataFolder, bool ownsDataFolder, string serverCpus, bool idempotencyKeys, int devices = 50)
{
    public static LoadOptions Parse(string[] args)
    {
        string Value(string name, string fallback)
        {
            int i = Array.IndexOf(args, "--" + name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
        }
        string serverDll = Value("server", "");
        if (serverDll.Length == 0 || !File.Exists(serverDll))
            throw new ArgumentException("--server must name the built report server (Match3.ReportServer.dll).");
        string backend = Value("backend", "sqlite");
        string? postgres = backend == "postgres" ? Value("postgres", Environment.GetEnvironmentVariable("MATCH3_TEST_POSTGRES") ?? "") : null;
        if (backend == "postgres" && string.IsNullOrEmpty(postgres))
            throw new ArgumentException("--backend postgres needs --postgres CONNECTION or MATCH3_TEST_POSTGRES.");
        return new LoadOptions(
            serverDll,
            backend,
            postgres,
            int.Parse(Value("seconds", "10")),
            int.Parse(Value("concurrency", "64")),
            double.Parse(Value("kill-after", "0"), System.Globalization.CultureInfo.InvariantCulture),
            Value("data", "") is { Length: > 0 } data ? data : Directory.CreateTempSubdirectory("match3-load-").FullName,
            Value("data", "").Length == 0,
            Value("server-cpus", ""),
            args.Contains("--idempotency-keys"),
            int.Parse(Value("devices", "50"), System.Globalization.CultureInfo.InvariantCulture));
    }
}
