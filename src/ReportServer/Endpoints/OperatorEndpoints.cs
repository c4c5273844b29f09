/*
 * Puts the operator's page, its assets, the overview and the console's routes under one path, and
 * the operations routes at the root, with one rate policy for both groups. Map runs once at
 * startup and reads the assets into memory then. Guard is the filter in front of the handlers: it
 * asks LoginGuard whether the client's address must wait, compares the credentials, and reports
 * the outcome back to LoginGuard. The operations group goes without it when the settings open
 * those routes.
 */
using System.Reflection;
using System.Text;
using Match3.ReportServer.Operations;
using Match3.ReportServer.Protection;
using Match3.ReportServer.Reports;
using Match3.ReportServer.Settings;
using Match3.ReportServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Match3.ReportServer.Endpoints;

/// <summary>
/// The operator's page and the figures it shows, behind HTTP Basic authentication (user
/// "operator", the operator password), with a wait for an address that guessed wrong too often.
/// Its script, style and chart come from this server only.
/// </summary>
public static class OperatorEndpoints
{
    public const string PagePath = "/operator";
    public const string UserName = "operator";

    /// <summary>
    /// Each name must be built into the assembly under "operator/"; ReadAsset throws for a missing
    /// one, which stops Map.
    /// </summary>
    private static readonly (string file, string type)[] _assets =
    [
        ("index.html", "text/html; charset=utf-8"),
        ("operator.js", "text/javascript; charset=utf-8"),
        ("operator.css", "text/css; charset=utf-8"),
        ("uplot.js", "text/javascript; charset=utf-8"),
        ("uplot.css", "text/css; charset=utf-8"),
    ];

    /// <summary>The operator's rate-limit policy, per client address.</summary>
    public const string RatePolicy = "operator";

    /// <summary>
    /// The store is cast to IConsoleStore, so it has to implement both interfaces or Map throws.
    /// </summary>
    public static void Map(IEndpointRouteBuilder app, ServerSettings settings, IReportStore store, DeviceStatistics statistics, LoginGuard logins, ServerMetrics metrics)
    {
        RouteGroupBuilder group = app.MapGroup(PagePath);
        group.RequireRateLimiting(RatePolicy);
        group.AddEndpointFilter(Guard(settings, logins));
        ConsoleEndpoints.Map(group, (IConsoleStore)store, settings.Clock);

        // An empty prefix keeps these routes outside /operator, so they need their own rate limit
        // and guard. Both guards share one LoginGuard, so wrong passwords on either group count
        // together for an address.
        RouteGroupBuilder operations = app.MapGroup(string.Empty);
        operations.RequireRateLimiting(RatePolicy);
        if (!settings.OpenOperationsRoutes)
            operations.AddEndpointFilter(Guard(settings, logins));
        OperationsEndpoints.Map(operations, (IConsoleStore)store, metrics);

        foreach ((string file, string type) in _assets)
        {
            // Read once and captured by the handler. The variable belongs to this turn of the
            // loop, so each route serves its own file.
            byte[] content = ReadAsset(file);
            group.MapGet(file == "index.html" ? "/" : "/" + file, () => TypedResults.Bytes(content, type));
        }

        group.MapGet("/api/overview", async (HttpContext context) =>
        {
            CancellationToken cancel = context.RequestAborted;
            IReadOnlyList<DayCount> days = await store.ReportsPerDayAsync(31, cancel);
            var devices = new List<DeviceRow>();
            // Each device costs further calls, made one after another, so the 50 here bounds the
            // work of a page load.
            foreach (string deviceId in await store.RecentDevicesAsync(50, cancel))
            {
                DeviceFigures figures = await statistics.ForDeviceAsync(deviceId, cancel);
                var latest = await store.LatestOfDeviceAsync(deviceId, cancel);
                devices.Add(new DeviceRow(figures.deviceId, figures.todayVideo, figures.monthVideo, figures.monthTotal, UtcText(latest?.receivedMs ?? 0)));
            }
            var latestReports = (await store.LatestReportsAsync(50, cancel)).Select(r => new ReportRow(
                UtcText(r.receivedMs), r.Value("deviceId"), r.Value("ecpm"), r.Value("adId"), r.Value("appPlatform"), r.Value("sonChannel"), r.Value("startTime")));
            return Answers.Overview(new OperatorOverview(days, devices, [.. latestReports]));
        });
    }

    /// <summary>The operator's password check, with a wait for an address that guessed wrong too often.</summary>
    private static Func<EndpointFilterInvocationContext, EndpointFilterDelegate, ValueTask<object?>> Guard(ServerSettings settings, LoginGuard logins)
    {
        // Name and password are compared as one text, in the form Basic authentication sends them,
        // so a wrong name counts just like a wrong password.
        var password = new SecretCheck(UserName + ":" + settings.OperatorPassword);
        return async (context, next) =>
        {
            HttpContext http = context.HttpContext;
            // Set before any outcome is known, so refusals too are kept out of caches.
            http.Response.Headers.CacheControl = "no-store";
            string client = ClientAddress.Of(http);
            TimeSpan wait = logins.WaitOf(client);
            if (wait > TimeSpan.Zero)
            {
                // While an address waits its guesses are not even compared.
                int seconds = (int)Math.Ceiling(wait.TotalSeconds);
                // Rounded up, so a wait of 0.2 s is announced as 1 and never as 0 while the
                // address is still blocked.
                http.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
                http.Items[Answers.RefusalItem] = $"too many wrong passwords, {seconds} s to wait";
                return Results.Text($"Too many wrong passwords from this address: try again in {seconds} s.", "text/plain; charset=utf-8", statusCode: 429);
            }
            string? credentials = BasicCredentials(http.Request);
            if (credentials is not null && password.Matches(credentials))
            {
                // Reported before the handler runs, so a route that fails later does not affect
                // the login count.
                logins.Succeeded(client);
                return await next(context);
            }
            // Asking without credentials is how a browser begins; only a wrong password counts.
            if (credentials is not null)
                logins.Failed(client);
            http.Items[Answers.RefusalItem] = credentials is null ? "no credentials" : "wrong credentials";
            // This header is what makes a browser ask for the name and password and send them
            // again.
            http.Response.Headers.WWWAuthenticate = "Basic realm=\"Report server operators\", charset=\"UTF-8\"";
            return Results.Text("The operator's password is needed.", "text/plain; charset=utf-8", statusCode: 401);
        };
    }

    /// <summary>An arrival as the page shows it; one outside the calendar (from a damaged file) as empty.</summary>
    private static string UtcText(long milliseconds) =>
        milliseconds is >= -62_135_596_800_000 and <= 253_402_300_799_999
            ? DateTimeOffset.FromUnixTimeMilliseconds(milliseconds).ToString("yyyy-MM-dd HH:mm:ss 'UTC'", System.Globalization.CultureInfo.InvariantCulture)
            : string.Empty;

    /// <summary>
    /// Returns the decoded "name:password", or null when the header is missing, has another scheme
    /// or is not Base64; Guard treats null as no credentials. The scheme's name is matched in any
    /// case, and 6 is the length of "Basic " with its space.
    /// </summary>
    private static string? BasicCredentials(HttpRequest request)
    {
        string header = request.Headers.Authorization.ToString();
        if (!header.StartsWith("Basic ", StringComparison.OrdinalIgnoreCase))
            return null;
        try
        {
            return Encoding.UTF8.GetString(Convert.FromBase64String(header[6..].Trim()));
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static byte[] ReadAsset(string file)
    {
        using Stream stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("operator/" + file)
            ?? throw new InvalidOperationException($"The operator page's {file} is not built into the server.");
        // Copied to an array because a stream can be read through only once, while the content is
        // served on every request.
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
