using Match3.ReportServer.Endpoints;
using Match3.ReportServer.Protection;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Match3.ReportServer.Logging;

/// <summary>
/// One short line per refused request (any 4xx), with its reason, and one per failed one
/// (the answer then a 500 without details); the log's throttle keeps a flood from one client to
/// a few lines and a summary. A client that goes away is no failure and no line.
/// </summary>
public sealed class RequestLog(ILogger logger, TimeProvider clock)
{
    private const int MaxPathLength = 100;

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (BadHttpRequestException ex)
        {
            await AnswerAsync(context, ex.StatusCode, ex.Message);
        }
        catch (Exception ex)
        {
            logger.LogError(ex, "Failed {Method} {Path} from {Client}", context.Request.Method, PathOf(context), ClientAddress.Of(context));
            await AnswerAsync(context, StatusCodes.Status500InternalServerError, "The server failed to answer.");
            return;
        }
        int status = context.Response.StatusCode;
        if (status is >= 400 and < 500)
        {
            string reason = context.Items.TryGetValue(Answers.RefusalItem, out object? given) && given is string text ? text : ReasonOf(status);
            logger.LogInformation("Refused {Method} {Path} from {Client}: {Status} {Reason}", context.Request.Method, PathOf(context), ClientAddress.Of(context), status, reason);
        }
    }

    private async Task AnswerAsync(HttpContext context, int status, string reason)
    {
        if (context.Response.HasStarted)
            return;
        context.Response.Clear();
        SecurityHeaders.Apply(context, OperatorEndpoints.PagePath);
        IResult answer = Answers.Refuse(context, status, reason, clock);
        await answer.ExecuteAsync(context);
    }

    private static string PathOf(HttpContext context)
    {
        string path = context.Request.Path.Value ?? string.Empty;
        return path.Length > MaxPathLength ? path[..MaxPathLength] + "…" : path;
    }

    private static string ReasonOf(int status) => status switch
    {
        404 => "no such route",
        405 => "method not allowed",
        429 => "too many requests",
        _ => "refused",
    };
}
