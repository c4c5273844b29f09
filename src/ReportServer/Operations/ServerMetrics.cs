using System.Text.RegularExpressions;
using Match3.ReportServer.Endpoints;
using Match3.ReportServer.Reports;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Prometheus;

namespace Match3.ReportServer.Operations;

/// <summary>
/// The server's figures for Prometheus, in a registry of this server's own (so two servers in
/// one process count apart): requests by route and status, reports stored, batch sizes, commit
/// times, and refused reports by reason. A reason's free parts (an unknown key, a number) are
/// left out of its label, so a client cannot make new series at will.
/// </summary>
public sealed partial class ServerMetrics
{
    private readonly Counter _requests;
    private readonly Counter _stored;
    private readonly Histogram _batchSizes;
    private readonly Histogram _commitSeconds;
    private readonly Counter _refused;

    public ServerMetrics()
    {
        registry = Metrics.NewCustomRegistry();
        MetricFactory factory = Metrics.WithCustomRegistry(registry);
        _requests = factory.CreateCounter("reportserver_http_requests_total", "HTTP requests answered, by route and status.", "route", "status");
        _stored = factory.CreateCounter("reportserver_reports_stored_total", "Reports stored (acknowledged once their commit returned).");
        _batchSizes = factory.CreateHistogram("reportserver_batch_reports", "Reports per group commit.",
            new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(1, 2, 11) });
        _commitSeconds = factory.CreateHistogram("reportserver_commit_seconds", "Time of a group commit, in seconds.",
            new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(0.0005, 2, 14) });
        _refused = factory.CreateCounter("reportserver_reports_refused_total", "Reports refused, by reason.", "reason");
    }

    public CollectorRegistry registry { get; }

    public void Committed(int reports, int stored, TimeSpan time)
    {
        _batchSizes.Observe(reports);
        _commitSeconds.Observe(time.TotalSeconds);
        _stored.Inc(stored);
    }

    /// <summary>Counts each answered request under its route's pattern (a path no route matched as one label).</summary>
    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        finally
        {
            string route = context.GetEndpoint() is RouteEndpoint endpoint ? endpoint.RoutePattern.RawText ?? "?" : "unmatched";
            int status = context.Response.StatusCode;
            _requests.WithLabels(route, status.ToString(System.Globalization.CultureInfo.InvariantCulture)).Inc();
            if (route == ReportEndpoints.AddPath && status is >= 400 && context.Items.TryGetValue(Answers.RefusalItem, out object? reason) && reason is string text)
                _refused.WithLabels(ReasonLabel(text)).Inc();
        }
    }

    /// <summary>The reason with its numbers as N and any quoted name but a report's keys as "…".</summary>
    public static string ReasonLabel(string reason)
    {
        string label = Quoted().Replace(reason, m => ReportFields.Keys.Contains(m.Groups[1].Value) ? m.Value : "\"…\"");
        label = Digits().Replace(label, "N");
        return label.Length > 100 ? label[..100] : label;
    }

    public async Task WriteAsync(HttpContext context)
    {
        context.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
        await registry.CollectAndExportAsTextAsync(context.Response.Body, context.RequestAborted);
    }

    [GeneratedRegex("\"([^\"]*)\"")]
    private static partial Regex Quoted();

    [GeneratedRegex("[0-9]+(\\.[0-9]+)?")]
    private static partial Regex Digits();
}
