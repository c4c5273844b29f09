using Microsoft.Extensions.Configuration;

namespace Match3.ReportServer.Settings;

/// <summary>
/// What an operator sets: from the command line (<c>--Listen=...</c>), the environment
/// (<c>REPORT_LISTEN</c>, <c>REPORT_ACCESSTOKEN</c>, ...) or <c>reportserver.json</c> in the
/// working folder, in that order of precedence.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>Opens only a server on this machine: <see cref="ListenGuard"/> refuses any other address while it is in use.</summary>
    public const string DevelopmentAccessToken =
        "eyJhbGciOiJIUzI1NiIsInR5cCI6IkpXVCJ9" + "." +
        "eyJzdWIiOiJtYXRjaDMtZGV2Iiwib25seSI6ImxvY2FsIn0" + "." +
        "ZGV2ZWxvcG1lbnQtb25seS1ub3QtYS1zZWNyZXQtMzI";

    /// <summary>Like the development token, good on this machine only.</summary>
    public const string DevelopmentOperatorPassword = "operator-dev";

    public const string EnvironmentPrefix = "REPORT_";

    public const string FileName = "reportserver.json";

    /// <summary>Kestrel addresses, separated by ';'. The port may be 0 for any free one.</summary>
    public string Listen { get; set; } = "http://127.0.0.1:8650";

    /// <summary>The value every report and statistics request must send in "X-Access-Token".</summary>
    public string AccessToken { get; set; } = DevelopmentAccessToken;

    /// <summary>The operator page's password (user name "operator").</summary>
    public string OperatorPassword { get; set; } = DevelopmentOperatorPassword;

    /// <summary>Where the embedded database lives: reports.db in this folder.</summary>
    public string DataFolder { get; set; } = DefaultDataFolder();

    /// <summary>A PostgreSQL connection string; when set, reports go there instead of the embedded database.</summary>
    public string? Postgres { get; set; }

    /// <summary>A larger report body is refused with 413.</summary>
    public int MaxBodyBytes { get; set; } = 16 * 1024;

    /// <summary>A longer report value is refused with 400.</summary>
    public int MaxValueLength { get; set; } = 256;

    /// <summary>The largest eCPM a report may carry; a larger one, a negative one or one that is no number is refused with 400.</summary>
    public decimal MaxEcpm { get; set; } = 100_000;

    /// <summary>
    /// A report whose device time lies further than this from its arrival comes from a wrong
    /// clock: it still counts for its device by the device's calendar, but the operator's
    /// per-day figures count it under its arrival day (UTC) and as skewed.
    /// </summary>
    public int MaxClockSkewHours { get; set; } = 48;

    /// <summary>
    /// Distinct values of one dimension (placement, channel, ...) the operator's running figures
    /// keep per hour; the reports of further values in that hour count under "(other)", so totals
    /// stay exact and a client sending a new value with every report cannot grow the figures
    /// without bound. (SQLite store.)
    /// </summary>
    public int FigureValuesPerHour { get; set; } = Storage.StoreLimits.DefaultFigureValuesPerHour;

    /// <summary>Connections all clients together may hold; past it Kestrel closes new ones at once. Lowered to fit the process's file-descriptor limit.</summary>
    public int MaxConnections { get; set; } = 10_000;

    /// <summary>Connections one client address (an IPv6 /64) may hold; past it its new ones are closed at once.</summary>
    public int MaxConnectionsPerClient { get; set; } = 256;

    /// <summary>A connection that sends no request for this long is closed.</summary>
    public int IdleConnectionSeconds { get; set; } = 30;

    /// <summary>A request whose headers take longer than this to arrive is dropped.</summary>
    public int RequestHeadersSeconds { get; set; } = 10;

    /// <summary>A report body that takes longer than this to arrive is refused with 408.</summary>
    public int RequestBodySeconds { get; set; } = 10;

    /// <summary>Requests one client address may make per second on the game's routes, in the long run; more get 429.</summary>
    public int ClientRequestsPerSecond { get; set; } = 100;

    /// <summary>Requests one client address may make at once on the game's routes before the per-second rate applies.</summary>
    public int ClientRequestBurst { get; set; } = 400;

    /// <summary>Requests one client address may make per second on the operator's page and figures; more get 429.</summary>
    public int OperatorRequestsPerSecond { get; set; } = 10;

    /// <summary>Requests one client address may make at once on the operator's routes.</summary>
    public int OperatorRequestBurst { get; set; } = 40;

    /// <summary>Wrong operator passwords from one address, within a quarter of an hour, before that address must wait.</summary>
    public int LoginFailuresBeforeLockout { get; set; } = 5;

    /// <summary>The first wait after too many wrong passwords; each further lockout of the address doubles it.</summary>
    public int LoginLockoutSeconds { get; set; } = 60;

    /// <summary>The longest wait a lockout can grow to.</summary>
    public int LoginLockoutMaxSeconds { get; set; } = 3600;

    /// <summary>Log lines of one kind from one client per window; the rest are counted in one summary line at the window's end.</summary>
    public int LogLinesPerClient { get; set; } = 5;

    /// <summary>Log lines of all kinds and clients per window, past which only summaries are written.</summary>
    public int LogLinesPerWindow { get; set; } = 200;

    /// <summary>The window of the log's rate limit.</summary>
    public int LogWindowSeconds { get; set; } = 60;

    /// <summary>Whether /healthz, /readyz and /metrics answer without the operator's password (for a probe or scraper that cannot send it).</summary>
    public bool OpenOperationsRoutes { get; set; }

    /// <summary>The server's clock; tests set their own.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Receives a copy of every line the server logs; tests read the log from it.</summary>
    public Action<string>? LogCopy { get; set; }

    public bool UsesPostgres => !string.IsNullOrWhiteSpace(Postgres);

    public static ServerSettings From(string[] args)
    {
        IConfiguration configuration = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(Directory.GetCurrentDirectory(), FileName), optional: true)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine(args)
            .Build();
        var settings = new ServerSettings();
        configuration.Bind(settings);
        return settings;
    }

    private static string DefaultDataFolder()
    {
        string baseFolder = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseFolder))
            baseFolder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseFolder, "match3-report");
    }
}
