/*
 * Map ties the game's two routes and the address echo to their handlers, which share one parser,
 * one clock and the limits from the settings. A posted report goes through the key check, the
 * bounded body read, the parser and the committer in that order, and the first step that fails
 * decides the refusal. A statistics request has its device id checked before any figures are asked
 * for. Expected failures come back as values with a reason, which the handlers turn into answers
 * through Answers.
 */
using System.Net;
using Match3.ReportServer.Reports;
using Match3.ReportServer.Settings;
using Match3.ReportServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Primitives;

namespace Match3.ReportServer.Endpoints;

/// <summary>The two routes the game speaks, behind its access token, and the address echo.</summary>
public static class ReportEndpoints
{
    /// <summary>
    /// ServerMetrics compares the matched route's pattern with this constant to count refused
    /// reports by reason, so the report route must stay mapped under exactly this text.
    /// </summary>
    public const string AddPath = "/jeecg-boot/ad/zhAd/add";
    public const string StatisticsPath = "/jeecg-boot/ad/zhAd/report";
    public const string EchoPath = "/ip";
    public const string TokenHeader = AccessTokenFilter.Header;

    /// <summary>The header of a report the client may send again: its device's report with a key already stored is not stored twice.</summary>
    public const string IdempotencyHeader = "Idempotency-Key";

    /// <summary>Says on the answer that a report was stored before, under its key.</summary>
    public const string ReplayedHeader = "Idempotent-Replayed";

    public const int MaxIdempotencyKeyLength = 128;

    /// <summary>The game's rate-limit policy, per client address.</summary>
    public const string RatePolicy = "game";

    public static void Map(IEndpointRouteBuilder app, ServerSettings settings, GroupCommitter committer, DeviceStatistics statistics)
    {
        // One parser serves all requests, which may run at the same time, so it must keep nothing
        // that belongs to a single request.
        var parser = new ReportParser(settings.MaxValueLength, settings.MaxEcpm, TimeSpan.FromHours(settings.MaxClockSkewHours));
        TimeProvider clock = settings.Clock;
        var bodyTime = TimeSpan.FromSeconds(settings.RequestBodySeconds);

        // The empty prefix leaves the paths as written; the group is there so that the token
        // filter and the rate policy cover both game routes. The echo is mapped on app itself, so
        // it asks for no token and has to name the rate policy again.
        RouteGroupBuilder game = app.MapGroup(string.Empty);
        game.AddEndpointFilter(new AccessTokenFilter(settings.AccessToken, clock));
        game.RequireRateLimiting(RatePolicy);

        game.MapPost(AddPath, async Task<IResult> (HttpContext context) =>
        {
            // Comes before the body is read, so a bad key is refused without waiting for the
            // upload.
            if (!IdempotencyKeyOf(context.Request, out string? key, out string keyProblem))
                return Answers.Refuse(context, 400, keyProblem, clock);
            BodyRead read = await BodyReader.ReadAsync(context.Request, settings.MaxBodyBytes, bodyTime, context.RequestAborted);
            if (read.body is null)
                return Answers.Refuse(context, read.status, read.problem, clock);
            StoredReport? report = parser.Parse(read.body, clock.GetUtcNow(), out string problem);
            if (report is null)
                return Answers.Refuse(context, 400, problem, clock);
            StoreOutcome outcome;
            try
            {
                // Unlike the body read, this call gets no cancellation token, so a client that
                // leaves now does not call off the store from here.
                outcome = await committer.AddAsync(key is null ? report : report with { idempotencyKey = key });
            }
            catch (Exception ex) when (ex is not OperationCanceledException)
            {
                // Not stored, so not acknowledged: the client hears a failure.
                return Answers.Refuse(context, 503, "The report could not be stored.", clock);
            }
            // An outcome without a case falls through to the success answer, so a new kind of
            // failure needs its own case. AlreadyStored does so on purpose: a client that resends
            // gets the same success, plus the header.
            switch (outcome)
            {
                case StoreOutcome.Refused:
                    return Answers.Refuse(context, 400, "The database refused a value of this report.", clock);
                case StoreOutcome.Busy:
                    context.Response.Headers.RetryAfter = "1";
                    return Answers.Refuse(context, 503, "The server is busy; send the report again later.", clock);
                case StoreOutcome.AlreadyStored:
                    context.Response.Headers[ReplayedHeader] = "true";
                    break;
            }
            return Answers.Stored("添加成功！", clock);
        });

        game.MapGet(StatisticsPath, async Task<IResult> (HttpContext context) =>
        {
            // Counted before the conversion to a string, which would join two values with a comma:
            // "a" and "b" would pass as the device "a,b".
            StringValues given = context.Request.Query["deviceId"];
            if (given.Count > 1)
                return Answers.Refuse(context, 400, "deviceId is given more than once.", clock);
            string? deviceId = given;
            if (string.IsNullOrEmpty(deviceId) || deviceId.Length > settings.MaxValueLength)
                return Answers.Refuse(context, 400, "deviceId is missing or too long.", clock);
            if (deviceId.Contains('\0', StringComparison.Ordinal) || !IsWellFormed(deviceId))
                return Answers.Refuse(context, 400, "deviceId holds a NUL character or is not valid Unicode.", clock);
            DeviceFigures figures = await statistics.ForDeviceAsync(deviceId, context.RequestAborted);
            return Answers.Figures("操作成功！", figures, clock);
        });

        app.MapGet(EchoPath, (HttpContext context) =>
        {
            IPAddress? address = context.Connection.RemoteIpAddress;
            string text = address is null ? string.Empty : (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();
            return TypedResults.Text(text + "\n", "text/plain; charset=utf-8");
        }).RequireRateLimiting(RatePolicy);
    }

    /// <summary>No key, or one key of visible ASCII up to the length bound.</summary>
    private static bool IdempotencyKeyOf(HttpRequest request, out string? key, out string problem)
    {
        key = null;
        problem = string.Empty;
        StringValues given = request.Headers[IdempotencyHeader];
        if (given.Count == 0)
            return true;
        if (given.Count > 1)
        {
            problem = $"{IdempotencyHeader} is given more than once.";
            return false;
        }
        string text = given.ToString();
        // Allows 0x21 to 0x7E, so a space, a control character or DEL refuses the key. 128
        // characters pass, 129 do not, and a header sent without a value fails, unlike one left
        // out.
        if (text.Length is 0 or > MaxIdempotencyKeyLength || !text.All(c => c is > ' ' and < (char)0x7F))
        {
            problem = $"{IdempotencyHeader} must be 1 to {MaxIdempotencyKeyLength} visible ASCII characters.";
            return false;
        }
        key = text;
        return true;
    }

    /// <summary>
    /// Looks for surrogates outside a pair, which UTF-8 cannot encode. A high one followed by a low
    /// one is skipped as a unit; a low one first, or a high one at the end, returns false.
    /// </summary>
    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return false;
        }
        return true;
    }
}
