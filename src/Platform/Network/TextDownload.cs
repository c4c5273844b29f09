using System.Text;

namespace Platform;

/// <summary>
/// A blocking download of a small text over HTTP, for the few places where the caller waits for
/// the answer on its own thread.
/// </summary>
public static class TextDownload
{
    private static readonly HttpClient _client = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>
    /// How long a whole download may take, from name lookup to the last byte: 3 s. The game's
    /// frame waits for it, so a stalled service costs the player a short pause, never a frozen game.
    /// </summary>
    public static TimeSpan timeout { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>The body of a GET of <paramref name="url"/>, decoded as UTF-8. Throws on any failure, an HTTP error status included.</summary>
    public static string DownloadString(string url)
    {
        TimeSpan limit = timeout;
        using var giveUp = new CancellationTokenSource(limit);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            using HttpResponseMessage response = _client.Send(request, HttpCompletionOption.ResponseContentRead, giveUp.Token);
            response.EnsureSuccessStatusCode();
            using Stream body = response.Content.ReadAsStream(giveUp.Token);
            using var reader = new StreamReader(body, Encoding.UTF8);
            return reader.ReadToEnd();
        }
        catch (OperationCanceledException ex) when (giveUp.IsCancellationRequested)
        {
            throw new TimeoutException($"No answer from {url} within {limit.TotalSeconds:0.#} s.", ex);
        }
    }
}
