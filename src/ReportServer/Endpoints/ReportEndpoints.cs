using System.Net;
using Match3.ReportServer.Reports;
using Match3.ReportServer.Settings;
using Match3.ReportServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Match3.ReportServer.Endpoints;

/// <summary>The two routes the game speaks, and the address echo.</summary>
public static class ReportEndpoints
{
    public const string AddPath = "/jeecg-boot/ad/zhAd/add";
    public const string StatisticsPath = "/jeecg-boot/ad/zhAd/report";
    public const string EchoPath = "/ip";
    public const string TokenHeader = "X-Access-Token";

    public static void Map(IEndpointRouteBuilder app, ServerSettings settings, GroupCommitter committer, DeviceStatistics statistics)
    {
        var token = new SecretCheck(settings.AccessToken);
        var parser = new ReportParser(settings.MaxValueLength);
        TimeProvider clock = settings.Clock;

        app.MapPost(AddPath, async (HttpContext context) =>
        {
            if (!token.Matches(context.Request.Headers[TokenHeader]))
                return Results.Json(Envelope.Fail(401, "Missing or wrong access token.", clock), statusCode: 401);
            byte[]? body = await BodyReader.ReadAsync(context.Request, settings.MaxBodyBytes, context.RequestAborted);
            if (body is null)
                return Results.Json(Envelope.Fail(413, $"The body is larger than {settings.MaxBodyBytes} bytes.", clock), statusCode: 413);
            StoredReport? report = parser.Parse(body, clock.GetUtcNow(), out string problem);
            if (report is null)
                return Results.Json(Envelope.Fail(400, problem, clock), statusCode: 400);
            try
            {
                await committer.AddAsync(report, context.RequestAborted);
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                // Not stored, so not acknowledged: the client hears a failure.
                return Results.Json(Envelope.Fail(503, "The report could not be stored.", clock), statusCode: 503);
            }
            return Results.Json(Envelope.Ok("添加成功！", null, clock));
        });

        app.MapGet(StatisticsPath, async (HttpContext context) =>
        {
            if (!token.Matches(context.Request.Headers[TokenHeader]))
                return Results.Json(Envelope.Fail(401, "Missing or wrong access token.", clock), statusCode: 401);
            string? deviceId = context.Request.Query["deviceId"];
            if (string.IsNullOrEmpty(deviceId) || deviceId.Length > settings.MaxValueLength)
                return Results.Json(Envelope.Fail(400, "deviceId is missing or too long.", clock), statusCode: 400);
            DeviceFigures figures = await statistics.ForDeviceAsync(deviceId, context.RequestAborted);
            return Results.Json(Envelope.Ok("操作成功！", figures, clock));
        });

        app.MapGet(EchoPath, (HttpContext context) =>
        {
            IPAddress? address = context.Connection.RemoteIpAddress;
            string text = address is null ? string.Empty : (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();
            return Results.Text(text + "\n", "text/plain; charset=utf-8");
        });
    }
}
