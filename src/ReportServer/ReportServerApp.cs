using Match3.ReportServer.Endpoints;
using Match3.ReportServer.Reports;
using Match3.ReportServer.Settings;
using Match3.ReportServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Match3.ReportServer;

/// <summary>Builds the report server from its settings: the store, the group commit, the routes.</summary>
public static class ReportServerApp
{
    /// <summary>The server, not started yet. Throws <see cref="InvalidOperationException"/> for unsafe settings.</summary>
    public static async Task<WebApplication> BuildAsync(ServerSettings settings)
    {
        ListenGuard.Check(settings);
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls([.. ListenGuard.Addresses(settings.Listen)]);
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);

        IReportStore store = settings.UsesPostgres ? new PostgresReportStore(settings.Postgres!) : new SqliteReportStore(settings.DataFolder);
        await store.InitializeAsync();
        var committer = new GroupCommitter(store, settings.UsesPostgres ? 4 : 1);
        var statistics = new DeviceStatistics(store, settings.Clock);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(committer);

        WebApplication app = builder.Build();
        ReportEndpoints.Map(app, settings, committer, statistics);
        OperatorEndpoints.Map(app, settings, store, statistics);
        // The committer finishes its last batch before the store closes.
        app.Lifetime.ApplicationStopped.Register(() =>
        {
            committer.DisposeAsync().AsTask().GetAwaiter().GetResult();
            store.Dispose();
        });
        return app;
    }
}
