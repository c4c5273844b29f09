using Match3.ReportServer.Settings;
using Match3.ReportServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Match3.ReportServer.Testing;

/// <summary>
/// A real report server in this process on a free loopback port, over the embedded database
/// in a fresh folder unless the settings name a PostgreSQL database.
/// </summary>
public sealed class ReportServerHost : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;
    private readonly string? _ownFolder;

    private ReportServerHost(WebApplication app, ServerSettings settings, string? ownFolder, ServerLog log)
    {
        _app = app;
        this.log = log;
        this.settings = settings;
        _ownFolder = ownFolder;
        url = app.Urls.First().TrimEnd('/');
        store = app.Services.GetRequiredService<IReportStore>();
    }

    public ServerSettings settings { get; }

    /// <summary>Base address, without a trailing slash.</summary>
    public string url { get; }

    public IReportStore store { get; }

    public string accessToken => settings.AccessToken;

    /// <summary>What the server logged since it started.</summary>
    public ServerLog log { get; }

    /// <summary>Starts a server; <paramref name="configure"/> may change the settings first.</summary>
    public static ReportServerHost Start(Action<ServerSettings>? configure = null)
    {
        var log = new ServerLog();
        var settings = new ServerSettings { Listen = "http://127.0.0.1:0", LogCopy = log.Add };
        string? folder = null;
        configure?.Invoke(settings);
        if (!settings.UsesPostgres && settings.DataFolder == new ServerSettings().DataFolder)
        {
            folder = Directory.CreateTempSubdirectory("match3-report-").FullName;
            settings.DataFolder = folder;
        }
        WebApplication app = ReportServerApp.BuildAsync(settings).GetAwaiter().GetResult();
        app.StartAsync().GetAwaiter().GetResult();
        return new ReportServerHost(app, settings, folder, log);
    }

    public HttpClient Client() => new() { BaseAddress = new Uri(url + "/") };

    /// <summary>A client that opens at most <paramref name="maxConnections"/> connections to the server.</summary>
    public HttpClient Client(int maxConnections) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = maxConnections }) { BaseAddress = new Uri(url + "/") };

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_ownFolder is not null)
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(_ownFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    /// <summary>The lines a test server logs, as they come.</summary>
    public sealed class ServerLog
    {
        private readonly System.Collections.Concurrent.ConcurrentQueue<string> _lines = new();

        public void Add(string line) => _lines.Enqueue(line);

        public IReadOnlyList<string> lines => [.. _lines];

        public IReadOnlyList<string> Containing(string text) => [.. _lines.Where(l => l.Contains(text, StringComparison.Ordinal))];

        /// <summary>Waits until a line with <paramref name="text"/> comes, or the time is up; the matching lines.</summary>
        public async Task<IReadOnlyList<string>> WaitForAsync(string text, TimeSpan wait)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (Containing(text).Count == 0 && clock.Elapsed < wait)
                await Task.Delay(20);
            return Containing(text);
        }
    }
}
