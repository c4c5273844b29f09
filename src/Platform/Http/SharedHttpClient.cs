namespace Platform.Http;

/// <summary>
/// The one HTTP client of the process, shared by every <see cref="WebRequest"/> so that its
/// connections are pooled and its limits are those of <see cref="HttpLimits"/>. It follows no
/// redirect (a request's headers, the access token among them, would go wherever the answer
/// points), keeps no cookies and decompresses nothing (an answer's size is what was sent).
/// </summary>
internal static class SharedHttpClient
{
    internal static readonly HttpClient client = new(new SocketsHttpHandler
    {
        ConnectTimeout = HttpLimits.ConnectTimeout,
        AllowAutoRedirect = false,
        UseCookies = false,
        AutomaticDecompression = System.Net.DecompressionMethods.None,
        MaxResponseHeadersLength = HttpLimits.MaxAnswerHeadersKiB,
        // An answer given up on is closed at once; draining what is left would outlast the limit.
        ResponseDrainTimeout = TimeSpan.Zero,
        MaxResponseDrainSize = 0,
        // Connections are made again now and then, so a server that moved is found again.
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        // Each exchange has its own time-out; the client's would add a second, hidden one.
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
