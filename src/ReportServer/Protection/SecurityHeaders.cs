using Microsoft.AspNetCore.Http;

namespace Match3.ReportServer.Protection;

/// <summary>
/// The headers of a careful server, on every answer: no type sniffing, no framing by another
/// page, no address passed on when a link is followed, and a content policy that lets the
/// operator's page load only from this server (and the JSON routes load nothing at all).
/// </summary>
public static class SecurityHeaders
{
    public const string OperatorPolicy = "default-src 'self'; frame-ancestors 'none'";
    public const string DataPolicy = "default-src 'none'; frame-ancestors 'none'";

    public static void Apply(HttpContext context, string operatorPath)
    {
        IHeaderDictionary headers = context.Response.Headers;
        headers.XContentTypeOptions = "nosniff";
        headers.XFrameOptions = "DENY";
        headers["Referrer-Policy"] = "no-referrer";
        headers.ContentSecurityPolicy = context.Request.Path.StartsWithSegments(operatorPath, StringComparison.Ordinal) ? OperatorPolicy : DataPolicy;
    }
}
