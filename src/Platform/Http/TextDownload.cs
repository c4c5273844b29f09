using System.Text;

namespace Platform;

/// <summary>
/// A blocking download of a small text over HTTP, for the few places where the caller waits for
/// the answer on its own thread.
/// </summary>
public static class TextDownload
{
    /// <summary>The longest body read, in bytes: the texts asked for (an address) are a few dozen characters.</summary>
    public const int MaxBodyBytes = 1024;

    /// <summary>
    /// How long a whole download may take at start, from name lookup to the last byte: 3 s. The game's
    /// frame waits for it, so a stalled service costs the player a short pause, never a frozen game.
    /// </summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(3);

    private static readonly bool _resetRegistered = ProcessState.Register(() => timeout = DefaultTimeout);

    /// <summary>How long a whole download may take; <see cref="DefaultTimeout"/> unless set.</summary>
    public static TimeSpan timeout { get; set; } = DefaultTimeout;

    /// <summary>
    /// The body of a GET of <paramref name="url"/>, decoded as UTF-8. Throws on any failure: an HTTP
    /// error status, no whole answer within <see cref="timeout"/>, a body over <see cref="MaxBodyBytes"/>.
    /// </summary>
    public static string DownloadString(string url)
    {
        TimeSpan limit = timeout;
        using var giveUp = new CancellationTokenSource(limit);
        try
        {
            return DownloadAsync(url, giveUp.Token).GetAwaiter().GetResult();
        }
        catch (OperationCanceledException ex) when (giveUp.IsCancellationRequested)
        {
            throw new TimeoutException($"No answer from {url} within {limit.TotalSeconds:0.#} s.", ex);
        }
    }

    private static async Task<string> DownloadAsync(string url, CancellationToken giveUp)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        using HttpResponseMessage response = await SharedHttpClient.client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, giveUp).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        Stream body = await response.Content.ReadAsStreamAsync(giveUp).ConfigureAwait(false);
        await using (body.ConfigureAwait(false))
        {
            // One byte over the bound tells a body that is too long from one that just fits.
            byte[] buffer = new byte[MaxBodyBytes + 1];
            int length = 0;
            int read;
            while ((read = await body.ReadAsync(buffer.AsMemory(length), giveUp).ConfigureAwait(false)) > 0)
            {
                length += read;
                if (length > MaxBodyBytes)
                    throw new InvalidDataException($"The answer from {url} is longer than {MaxBodyBytes} bytes.");
            }
            using var reader = new StreamReader(new MemoryStream(buffer, 0, length), Encoding.UTF8);
            return reader.ReadToEnd();
        }
    }
}
