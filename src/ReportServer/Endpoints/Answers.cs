using Match3.ReportServer.Reports;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Match3.ReportServer.Endpoints;

/// <summary>The routes' answers, each as its named type; a refusal also notes its reason for the request's log line.</summary>
public static class Answers
{
    /// <summary>The key under which a refused request keeps its one-line reason.</summary>
    public const string RefusalItem = "refusal";

    public static JsonHttpResult<Envelope<NoResult>> Refuse(HttpContext context, int status, string reason, TimeProvider clock)
    {
        context.Items[RefusalItem] = reason;
        return TypedResults.Json(Envelope.Fail(status, reason, clock), ReportJson.Answers.EnvelopeNoResult, statusCode: status);
    }

    public static JsonHttpResult<Envelope<NoResult>> Stored(string message, TimeProvider clock) =>
        TypedResults.Json(Envelope.Ok<NoResult>(message, null, clock), ReportJson.Answers.EnvelopeNoResult);

    public static JsonHttpResult<Envelope<DeviceFigures>> Figures(string message, DeviceFigures figures, TimeProvider clock) =>
        TypedResults.Json(Envelope.Ok(message, figures, clock), ReportJson.Answers.EnvelopeDeviceFigures);

    public static JsonHttpResult<OperatorOverview> Overview(OperatorOverview overview) =>
        TypedResults.Json(overview, ReportJson.Answers.OperatorOverview);
}
