/*
 * Turns checked settings into a web application that is wired but not yet listening; the caller
 * starts it. BuildAsync works in a fixed order: settings check, logging, descriptor limit, Kestrel
 * and rate limits, then the store and the objects that use it, and last the middleware and routes.
 * One log provider stands behind both the host's logging and the loggers handed out here. The
 * store is initialized before the routes that use it are mapped, and the stop handler takes things
 * down in the order committer, store, loggers.
 */
using System.Net;
using System.Threading.RateLimiting;
using Match3.ReportServer.Endpoints;
using Match3.ReportServer.Logging;
using Match3.ReportServer.Operations;
using Match3.ReportServer.Protection;
using Match3.ReportServer.Reports;
using Match3.ReportServer.Settings;
using Match3.ReportServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Match3.ReportServer;

/// <summary>
/// Builds the report server from its settings: the store, the group commit, the routes, and the
/// bounds that keep one client from stopping it: connections (all and per client), header and
/// body times, request rates per client, the operator's login, and a log that a flood cannot fill.
/// </summary>
public static class ReportServerApp
{
    /// <summary>The server, not started yet. Throws <see cref="InvalidOperationException"/> for unsafe settings.</summary>
    public static async Task<WebApplication> BuildAsync(ServerSettings settings)
    {
        // Runs first, so refused settings end the build before the descriptor limit is raised or a
        // store is created. Later steps count on it: the token buckets and Kestrel's timeouts do
        // not accept zero or negative values.
        ListenGuard.Check(settings);
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls([.. ListenGuard.Addresses(settings.Listen)]);

        var logProvider = new LineLoggerProvider(settings.LogLinesPerClient, settings.LogLinesPerWindow, TimeSpan.FromSeconds(settings.LogWindowSeconds), WriterFor(settings));
        builder.Logging.ClearProviders();
        builder.Logging.AddProvider(logProvider);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        builder.Logging.AddFilter("Match3.ReportServer", LogLevel.Information);
        // A second factory is needed because the gate and the login guard take their loggers
        // before the host, with its own factory, is built. Filters belong to a factory, so the
        // category filter is repeated here.
        ILoggerFactory logs = LoggerFactory.Create(l => l.AddProvider(logProvider).AddFilter("Match3.ReportServer", LogLevel.Information));

        long? descriptors = DescriptorLimit.Raise();
        // With 1024 descriptors and 10000 connections wanted this gives 1024 - 512 = 512, and the
        // warning below is written. An unknown limit (null) leaves the wanted number as it is.
        int connections = DescriptorLimit.ConnectionsWithin(descriptors, settings.MaxConnections);
        ILogger startLog = logs.CreateLogger("Match3.ReportServer.Start");
        if (connections < settings.MaxConnections)
            startLog.LogWarning("At most {Connections} connections instead of {Wanted}: the process may open {Descriptors} files.", connections, settings.MaxConnections, descriptors);
        startLog.LogInformation(
            "Limits: {Connections} connections, {PerClient} per client; {Rate} requests/s per client on the game's routes ({Burst} at once), {OperatorRate} on the operator's ({OperatorBurst}).",
            connections, settings.MaxConnectionsPerClient, settings.ClientRequestsPerSecond, settings.ClientRequestBurst, settings.OperatorRequestsPerSecond, settings.OperatorRequestBurst);
        var gate = new ConnectionGate(settings.MaxConnectionsPerClient, logs.CreateLogger("Match3.ReportServer.Connections"));
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            KestrelServerLimits limits = kestrel.Limits;
            limits.MaxConcurrentConnections = connections;
            // Kestrel counts upgraded connections, such as WebSockets, apart from the limit above,
            // so zero keeps them from adding to it.
            limits.MaxConcurrentUpgradedConnections = 0;
            limits.KeepAliveTimeout = TimeSpan.FromSeconds(settings.IdleConnectionSeconds);
            limits.RequestHeadersTimeout = TimeSpan.FromSeconds(settings.RequestHeadersSeconds);
            limits.MaxRequestBodySize = settings.MaxBodyBytes;
            limits.MaxRequestHeadersTotalSize = 16 * 1024;
            limits.MaxRequestHeaderCount = 64;
            limits.MaxRequestLineSize = 8 * 1024;
            // These defaults reach the addresses given to UseUrls. With HTTP/1 alone a connection
            // carries no parallel streams, so the connection bounds also bound the requests in
            // progress. The gate wraps a connection before HTTP is read from it.
            kestrel.ConfigureEndpointDefaults(listen =>
            {
                listen.Protocols = HttpProtocols.Http1;
                listen.Use(gate.Wrap);
            });
        });
        builder.Services.AddRateLimiter(limiter => ConfigureRates(limiter, settings));

        // Hours become minutes, the unit of a report's clock offset: 48 hours are 2880 minutes.
        // The eCPM bound becomes a double, the type a stored report carries its eCPM in.
        var storeLimits = new StoreLimits((double)settings.MaxEcpm, settings.MaxClockSkewHours * 60L, settings.FigureValuesPerHour);
        IReportStore store = settings.UsesPostgres ? new PostgresReportStore(settings.Postgres!, storeLimits) : new SqliteReportStore(settings.DataFolder, storeLimits);
        await store.InitializeAsync();
        var metrics = new ServerMetrics();
        var committer = new GroupCommitter(store, settings.UsesPostgres ? 4 : 1, metrics.Committed);
        var statistics = new DeviceStatistics(store, settings.Clock);
        var logins = new LoginGuard(
            settings.LoginFailuresBeforeLockout,
            TimeSpan.FromSeconds(settings.LoginLockoutSeconds),
            TimeSpan.FromSeconds(settings.LoginLockoutMaxSeconds),
            settings.Clock,
            logs.CreateLogger("Match3.ReportServer.Operator"));
        // The container does not dispose instances handed to it ready-made, which is why the stop
        // handler below disposes the committer and the store itself.
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(committer);
        builder.Services.AddSingleton(gate);

        WebApplication app = builder.Build();
        var requestLog = new RequestLog(logs.CreateLogger("Match3.ReportServer.Requests"), settings.Clock);
        // The order matters: the log and the metrics wrap what follows, so a request refused by
        // the rate limiter passes through them too. The security headers are set before an inner
        // step can start the response, after which they could no longer be changed.
        app.Use(requestLog.InvokeAsync);
        app.Use(metrics.InvokeAsync);
        app.Use((context, next) =>
        {
            SecurityHeaders.Apply(context, OperatorEndpoints.PagePath);
            return next(context);
        });
        // The limiter picks its policy from the matched endpoint. WebApplication puts routing in
        // front of this pipeline by itself, so the endpoint is already known here.
        app.UseRateLimiter();
        ReportEndpoints.Map(app, settings, committer, statistics);
        OperatorEndpoints.Map(app, settings, store, statistics, logins, metrics);
        // The committer finishes its last batch before the store closes.
        app.Lifetime.ApplicationStopped.Register(() =>
        {
            // The lifetime callback is synchronous, so it blocks until the committer is done;
            // returning early would let the store be disposed under it.
            committer.DisposeAsync().AsTask().GetAwaiter().GetResult();
            store.Dispose();
            logs.Dispose();
        });
        return app;
    }

    /// <summary>A token bucket per client address and route family; a request past it gets 429 at once, with the seconds to wait.</summary>
    private static void ConfigureRates(RateLimiterOptions limiter, ServerSettings settings)
    {
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        // The two named policies keep separate buckets for one address, so a client that uses up
        // the game's allowance still has the operator's.
        Func<IPAddress, TokenBucketRateLimiterOptions> game = Bucket(settings.ClientRequestsPerSecond, settings.ClientRequestBurst);
        Func<IPAddress, TokenBucketRateLimiterOptions> operators = Bucket(settings.OperatorRequestsPerSecond, settings.OperatorRequestBurst);
        limiter.AddPolicy(ReportEndpoints.RatePolicy, context => RateLimitPartition.GetTokenBucketLimiter(ClientAddress.KeyOf(context), game));
        limiter.AddPolicy(OperatorEndpoints.RatePolicy, context => RateLimitPartition.GetTokenBucketLimiter(ClientAddress.KeyOf(context), operators));
        limiter.OnRejected = async (rejected, cancel) =>
        {
            HttpContext context = rejected.HttpContext;
            // Tokens come back every second and ListenGuard refuses a rate below one, so the next
            // token is due within a second whatever the settings.
            context.Response.Headers.RetryAfter = "1";
            IResult answer = Answers.Refuse(context, StatusCodes.Status429TooManyRequests, "Too many requests from this address.", settings.Clock);
            await answer.ExecuteAsync(context);
        };
    }

    // One options object and one factory per family: a request then allocates nothing to find its bucket.
    private static Func<IPAddress, TokenBucketRateLimiterOptions> Bucket(int perSecond, int burst)
    {
        // With a rate of 100 and a burst of 400, a new client can send 400 requests at once, and
        // its emptied bucket is full again after four seconds. The queue limit of zero refuses a
        // request without a token instead of holding it.
        var options = new TokenBucketRateLimiterOptions
        {
            TokenLimit = burst,
            TokensPerPeriod = perSecond,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        };
        return _ => options;
    }

    /// <summary>
    /// The copy target is read once, so setting LogCopy after the build has no effect. The lock
    /// covers the console only: a slow copy does not hold up other console lines, but nothing here
    /// keeps two threads from calling it at once.
    /// </summary>
    private static Action<string> WriterFor(ServerSettings settings)
    {
        Action<string>? copy = settings.LogCopy;
        TextWriter console = Console.Out;
        return line =>
        {
            lock (console)
                console.WriteLine(line);
            copy?.Invoke(line);
        };
    }
}
