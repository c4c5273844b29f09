using System.Net;
using System.Net.Http.Headers;

namespace Platform.Http;

/// <summary>
/// One HTTP exchange that a sequence can wait on: <c>yield return request.SendWebRequest();</c>.
/// The exchange runs on a background task through the process's one client
/// (<see cref="SharedHttpClient"/>); its outcome (<see cref="isDone"/>, <see cref="result"/>,
/// <see cref="responseCode"/>, <see cref="downloadHandler"/>, <see cref="error"/>) changes only on
/// the main thread, at the start of the frame after the answer arrived, so callers need no locks.
/// The body is buffered up to <see cref="maxAnswerBytes"/>; a redirect is an answer of its own,
/// never followed. Dispose releases the request and cancels it if it is still running.
/// </summary>
public sealed class WebRequest : CustomWait, IDisposable
{
    private const int MaxTimeoutSeconds = 2_000_000;

    private const int MaxOriginShown = 80;

    private const int MaxReasonShown = 64;

    private readonly List<KeyValuePair<string, string>> _headers = [];
    private readonly CancellationTokenSource _cancel = new();
    private Dictionary<string, string>? _responseHeaders;
    private bool _sent;
    private bool _disposed;

    public WebRequest(string url, string method = "GET")
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        this.url = url;
        this.method = method;
    }

    public static WebRequest Get(string url) => new(url, "GET");

    /// <summary>A POST with a raw body.</summary>
    public static WebRequest Post(string url, byte[] body, string? contentType = null)
    {
        var request = new WebRequest(url, "POST") { uploadData = body };
        if (contentType is not null)
            request.SetRequestHeader("Content-Type", contentType);
        return request;
    }

    public string url { get; }

    public string method { get; }

    /// <summary>The raw body to send; none sends no body.</summary>
    public byte[]? uploadData { get; set; }

    /// <summary>Seconds before the request gives up with a connection error; 0 or less for <see cref="HttpLimits.exchangeTimeout"/>.</summary>
    public int timeout { get; set; }

    /// <summary>The longest body read; a longer one ends the exchange (see <see cref="WebRequestResult"/>).</summary>
    public int maxAnswerBytes { get; set; } = HttpLimits.DefaultMaxAnswerBytes;

    /// <summary>True once the outcome is known on the main thread.</summary>
    public bool isDone { get; private set; }

    public WebRequestResult result { get; private set; }

    /// <summary>The HTTP status of the answer; 0 without one.</summary>
    public long responseCode { get; private set; }

    /// <summary>What went wrong, or null on success.</summary>
    public string? error { get; private set; }

    public DownloadHandler downloadHandler { get; private set; } = DownloadHandler.empty;

    /// <summary>Raised on the main thread once the outcome is known, after the outcome's properties are set.</summary>
    public event Action<WebRequest>? completed;

    /// <summary>Waits while the exchange runs.</summary>
    public override bool keepWaiting => !isDone;

    /// <summary>Adds a header, in order. "Content-Type" and the other content headers go with the body.</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (_sent)
            throw new InvalidOperationException("Headers cannot change once the request has been sent.");
        ArgumentException.ThrowIfNullOrEmpty(name);
        _headers.Add(new KeyValuePair<string, string>(name, value ?? string.Empty));
    }

    /// <summary>A header of the answer, or null.</summary>
    public string? GetResponseHeader(string name) =>
        _responseHeaders is not null && _responseHeaders.TryGetValue(name, out string? value) ? value : null;

    /// <summary>Starts the exchange and returns this request for a sequence to wait on. A request is sent once.</summary>
    public WebRequest SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_sent)
            throw new InvalidOperationException("A request is sent only once.");
        _sent = true;
        HttpRequestMessage message;
        try
        {
            message = BuildMessage();
        }
        catch (Exception ex) when (ex is UriFormatException or ArgumentException or FormatException or InvalidOperationException)
        {
            MainThread.Post(() => Finish(new Outcome(WebRequestResult.ConnectionError, 0, ex.Message, [], null)));
            return this;
        }
        // A timer cannot run longer than about 24 days; longer time-outs mean "as long as it takes" anyway.
        TimeSpan limit = timeout > 0 ? TimeSpan.FromSeconds(Math.Min(timeout, MaxTimeoutSeconds)) : HttpLimits.exchangeTimeout;
        int bound = Math.Max(0, maxAnswerBytes);
        _ = Task.Run(() => ExchangeAsync(message, limit, bound));
        return this;
    }

    /// <summary>Cancels a running exchange; it ends as a connection error "Request aborted".</summary>
    public void Abort()
    {
        if (!_disposed)
            _cancel.Cancel();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _cancel.Cancel();
        _cancel.Dispose();
    }

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(new HttpMethod(method), new Uri(url, UriKind.Absolute));
        if (uploadData is not null)
            message.Content = new ByteArrayContent(uploadData);
        foreach (KeyValuePair<string, string> header in _headers)
        {
            if (message.Headers.TryAddWithoutValidation(header.Key, header.Value))
                continue;
            // Content headers belong to the body; without a body there is nothing to describe.
            if (message.Content is null)
                continue;
            message.Content.Headers.Remove(header.Key);
            message.Content.Headers.TryAddWithoutValidation(header.Key, header.Value);
        }
        return message;
    }

    private async Task ExchangeAsync(HttpRequestMessage message, TimeSpan limit, int maxBytes)
    {
        Outcome outcome;
        using (message)
        using (var timer = new CancellationTokenSource(limit))
        {
            CancellationToken aborted;
            try
            {
                aborted = _cancel.Token;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(aborted, timer.Token);
            try
            {
                using HttpResponseMessage response = await SharedHttpClient.client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
                outcome = await ReadAnswerAsync(response, maxBytes, linked.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (aborted.IsCancellationRequested)
            {
                outcome = new Outcome(WebRequestResult.ConnectionError, 0, "Request aborted", [], null);
            }
            catch (OperationCanceledException)
            {
                outcome = new Outcome(WebRequestResult.ConnectionError, 0, "Request timeout", [], null);
            }
            catch (HttpRequestException ex)
            {
                outcome = new Outcome(WebRequestResult.ConnectionError, 0, DescribeConnectionError(ex), [], null);
            }
            catch (Exception ex)
            {
                outcome = new Outcome(WebRequestResult.ConnectionError, 0, ex.Message, [], null);
            }
        }
        MainThread.Post(() => Finish(outcome));
    }

    private static async Task<Outcome> ReadAnswerAsync(HttpResponseMessage response, int maxBytes, CancellationToken cancel)
    {
        int status = (int)response.StatusCode;
        string statusLine = $"HTTP/{response.Version} {status} {ReasonOf(response)}";
        Dictionary<string, string> headers = ReadHeaders(response);
        if (status is >= 300 and < 400)
            return new Outcome(WebRequestResult.ProtocolError, status, $"{statusLine}: a redirect{RedirectTarget(response)} is not followed", [], headers);
        (byte[] body, bool cut) = await BoundedBody.ReadAsync(response.Content, maxBytes, cancel).ConfigureAwait(false);
        if (status >= 400)
            return new Outcome(WebRequestResult.ProtocolError, status, statusLine, body, headers);
        if (cut)
            return new Outcome(WebRequestResult.DataProcessingError, status, $"{statusLine}: the answer is longer than {maxBytes} bytes", [], headers);
        return new Outcome(WebRequestResult.Success, status, null, body, headers);
    }

    /// <summary>" to" and the origin the redirect points at, cut short: the rest of its address is the server's to choose and stays out of logs.</summary>
    private static string RedirectTarget(HttpResponseMessage response)
    {
        if (response.Headers.Location is not { IsAbsoluteUri: true } target || target.Scheme is not ("http" or "https"))
            return string.Empty;
        string origin = target.GetLeftPart(UriPartial.Authority);
        return " to " + (origin.Length <= MaxOriginShown ? origin : origin[..MaxOriginShown] + "...");
    }

    private void Finish(Outcome outcome)
    {
        result = outcome.result;
        responseCode = outcome.status;
        error = outcome.error;
        downloadHandler = outcome.body.Length == 0 ? DownloadHandler.empty : new DownloadHandler(outcome.body);
        _responseHeaders = outcome.headers;
        isDone = true;
        completed?.Invoke(this);
    }

    /// <summary>The reason phrase, cut short: the server chooses it, and it goes into error texts and logs.</summary>
    private static string ReasonOf(HttpResponseMessage response) => response.ReasonPhrase switch
    {
        null or "" => ((HttpStatusCode)response.StatusCode).ToString(),
        { Length: <= MaxReasonShown } reason => reason,
        string reason => reason[..MaxReasonShown] + "...",
    };

    private static string DescribeConnectionError(HttpRequestException ex) =>
        ex.InnerException is { Message: { Length: > 0 } inner } ? $"{ex.Message} ({inner})" : ex.Message;

    private static Dictionary<string, string> ReadHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(response.Headers);
        Add(response.Content.Headers);
        return headers;

        void Add(HttpHeaders source)
        {
            foreach (KeyValuePair<string, IEnumerable<string>> header in source)
                headers[header.Key] = string.Join(", ", header.Value);
        }
    }

    private readonly record struct Outcome(WebRequestResult result, int status, string? error, byte[] body, Dictionary<string, string>? headers);

    public override string ToString() => $"{method} {url}";
}
