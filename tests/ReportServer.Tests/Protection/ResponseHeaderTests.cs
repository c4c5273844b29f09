/*
 * Sends one request for each row of Routes to a server started for it, then checks the security
 * headers of the answer. The rows mix routes with and without credentials and one that does not
 * exist; the status is not asserted, so only the headers decide.
 */
using System.Net.Http.Headers;
using System.Text;
using Match3.ReportServer.Testing;

namespace Match3.ReportServer.Tests.Protection;

/// <summary>Every answer carries the headers of a careful server, whatever the route and status.</summary>
public class ResponseHeaderTests
{
    /// <summary>
    /// Name for the failure message, then method and path split at the single space, then whether
    /// credentials go along.
    /// </summary>
    public static TheoryData<string, string, bool> Routes => new()
    {
        { "a report", "POST jeecg-boot/ad/zhAd/add", true },
        { "a report without the token", "POST jeecg-boot/ad/zhAd/add", false },
        { "the statistics", "GET jeecg-boot/ad/zhAd/report?deviceId=d", true },
        { "the echo", "GET ip", false },
        { "the operator's page", "GET operator", true },
        { "the operator's page without a password", "GET operator", false },
        { "the operator's figures", "GET operator/api/overview", true },
        { "the operator's script", "GET operator/operator.js", true },
        { "no route", "GET nothing-here", false },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public async Task An_answer_forbids_sniffing_framing_and_referrers(string name, string route, bool withCredentials)
    {
        await using ReportServerHost server = ReportServerHost.Start();
        using HttpClient client = server.Client();
        string[] parts = route.Split(' ');
        using var request = new HttpRequestMessage(new HttpMethod(parts[0]), parts[1]);
        if (parts[0] == "POST")
            request.Content = new StringContent(SampleReports.Report().ToJsonString(), Encoding.UTF8, "application/json");
        if (withCredentials)
        {
            // Both kinds go out together, the token for the report routes and the Basic login for
            // the operator's, so a row needs only one flag.
            request.Headers.Add("X-Access-Token", server.accessToken);
            request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes("operator:" + server.settings.OperatorPassword)));
        }

        using HttpResponseMessage response = await client.SendAsync(request);

        Assert.True(response.Headers.TryGetValues("X-Content-Type-Options", out var sniffing), name);
        // Single also fails when the header is sent twice.
        Assert.Equal("nosniff", Assert.Single(sniffing));
        string policy = Assert.Single(response.Headers.GetValues("Content-Security-Policy"));
        Assert.Contains("frame-ancestors 'none'", policy);
        // Chosen by path, not by login: paths that start with "operator" must allow their own
        // origin, where the page's script lives, and the rest start from nothing allowed.
        Assert.StartsWith(parts[1].StartsWith("operator", StringComparison.Ordinal) ? "default-src 'self'" : "default-src 'none'", policy);
        Assert.Equal("no-referrer", Assert.Single(response.Headers.GetValues("Referrer-Policy")));
        Assert.Equal("DENY", Assert.Single(response.Headers.GetValues("X-Frame-Options")));
        Assert.False(response.Headers.Contains("Server"));
    }
}
