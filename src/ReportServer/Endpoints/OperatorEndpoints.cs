using System.Reflection;
using System.Text;
using Match3.ReportServer.Reports;
using Match3.ReportServer.Settings;
using Match3.ReportServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Match3.ReportServer.Endpoints;

/// <summary>
/// The operator's page and the figures it shows, behind HTTP Basic authentication (user
/// "operator", the operator password). Its script, style and chart come from this server only.
/// </summary>
public static class OperatorEndpoints
{
    public const string PagePath = "/operator";
    public const string UserName = "operator";

    private static readonly (string file, string type)[] _assets =
    [
        ("index.html", "text/html; charset=utf-8"),
        ("operator.js", "text/javascript; charset=utf-8"),
        ("operator.css", "text/css; charset=utf-8"),
    ];

    public static void Map(IEndpointRouteBuilder app, ServerSettings settings, IReportStore store, DeviceStatistics statistics)
    {
        var password = new SecretCheck(UserName + ":" + settings.OperatorPassword);
        RouteGroupBuilder group = app.MapGroup(PagePath);
        group.AddEndpointFilter(async (context, next) =>
        {
            HttpContext http = context.HttpContext;
            http.Response.Headers.ContentSecurityPolicy = "default-src 'self'";
            http.Response.Headers.CacheControl = "no-store";
            if (password.Matches(BasicCredentials(http.Request)))
                return await next(context);
            http.Response.Headers.WWWAuthenticate = "Basic realm=\"Report server operators\", charset=\"UTF-8\"";
            return Results.Text("The operator's password is needed.", "text/plain; charset=utf-8", statusCode: 401);
        });

        foreach ((string file, string type) in _assets)
        {
            byte[] content = ReadAsset(file);
            group.MapGet(file == "index.html" ? "/" : "/" + file, () => Results.Bytes(content, type));
        }

        group.MapGet("/api/overview", async (HttpContext context) =>
        {
            CancellationToken cancel = context.RequestAborted;
            var days = await store.ReportsPerDayAsync(31, cancel);
            var devices = new List<object>();
            foreach (string deviceId in await store.RecentDevicesAsync(50, cancel))
            {
                DeviceFigures figures = await statistics.ForDeviceAsync(deviceId, cancel);
                var latest = await store.LatestOfDeviceAsync(deviceId, cancel);
                devices.Add(new
                {
                    figures.deviceId,
                    figures.todayVideo,
                    figures.monthVideo,
                    figures.monthTotal,
                    lastReport = DateTimeOffset.FromUnixTimeMilliseconds(latest?.receivedMs ?? 0).ToString("yyyy-MM-dd HH:mm:ss 'UTC'"),
                });
            }
            var latestReports = (await store.LatestReportsAsync(50, cancel)).Select(r => new
            {
                received = DateTimeOffset.FromUnixTimeMilliseconds(r.receivedMs).ToString("yyyy-MM-dd HH:mm:ss 'UTC'"),
                deviceId = r.Value("deviceId"),
                ecpm = r.Value("ecpm"),
                adId = r.Value("adId"),
                appPlatform = r.Value("appPlatform"),
                sonChannel = r.Value("sonChannel"),
                startTime = r.Value("startTime"),
            });
            return Results.Json(new { perDay = days.Select(d => new { d.day, d.reports }), devices, latest = latestReports });
        });
    }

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
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
