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

    /// <summary>The server's clock; tests set their own.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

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
