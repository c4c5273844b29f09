using Match3.ReportServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Match3.ReportServer.Operations;

/// <summary>
/// The routes of whoever runs the server: /healthz (the process answers), /readyz (the database
/// answers within a few seconds) and /metrics (Prometheus text). Behind the operator's password
/// unless the settings open them (for a probe or scraper on a network of its own).
/// </summary>
public static class OperationsEndpoints
{
    public static void Map(RouteGroupBuilder group, IConsoleStore store, ServerMetrics metrics)
    {
        group.MapGet("/healthz", () => TypedResults.Text("ok\n", "text/plain; charset=utf-8"));
        group.MapGet("/readyz", async Task<IResult> (HttpContext context) =>
        {
            using var wait = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
            wait.CancelAfter(TimeSpan.FromSeconds(3));
            try
            {
                if (await store.PingAsync(wait.Token))
                    return TypedResults.Text("ready\n", "text/plain; charset=utf-8");
            }
            catch (Exception ex) when (ex is not OperationCanceledException || !context.RequestAborted.IsCancellationRequested)
            {
                // Not ready: the answer says so, the probe asks again.
            }
            return TypedResults.Text("the database does not answer\n", "text/plain; charset=utf-8", statusCode: StatusCodes.Status503ServiceUnavailable);
        });
        group.MapGet("/metrics", metrics.WriteAsync);
    }
}
