/*
 * Runs a small HTTP server whose answers come from a delegate given by the test. The constructor
 * starts the listener and the Serve loop; Serve hands each request to Answer on a pool thread, and
 * Answer reads it, notes it in the received queue and calls the delegate, which can finish with
 * Reply, Huge or Silence. Dispose cancels the token that the delegates get and stops the listener,
 * which ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Match3.Tests.Device;

/// <summary>
/// An HTTP server on 127.0.0.1 that plays a part the test writes (one that redirects, lies, never
/// answers, or answers without end), answering requests concurrently and noting each one it got.
/// </summary>
internal sealed class ScriptedHttpServer : IDisposable
{
    public sealed record Request(string method, string pathAndQuery, Dictionary<string, string> headers, string body);

    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Can run for several requests at once, so state that a test shares between calls must be
    /// thread-safe. Its token is cancelled when the server is disposed.
    /// </summary>
    private readonly Func<HttpListenerContext, Request, CancellationToken, Task> _answer;
    private readonly ConcurrentQueue<Request> _received = new();
    private readonly Task _loop;

    public ScriptedHttpServer(Func<HttpListenerContext, Request, CancellationToken, Task> answer)
    {
        _answer = answer;
        // An HttpListener prefix has to name its port, so a free one is looked up before
        // listening.
        int port = EchoHttpServer.FreePort();
        url = $"http://127.0.0.1:{port}";
        // HttpListener accepts only prefixes that end in a slash, which the public address leaves
        // out.
        _listener.Prefixes.Add(url + "/");
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    /// <summary>Base address, without a trailing slash.</summary>
    public string url { get; }

    /// <summary>
    /// A copy made at each call; requests that arrive later do not appear in it.
    /// </summary>
    public IReadOnlyList<Request> received => [.. _received];

    public static async Task Reply(HttpListenerContext context, int status, string body)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        // The length counts encoded bytes, not characters; the two differ as soon as the body
        // holds non-ASCII text.
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    /// <summary>Holds the request open, unanswered, until the server stops.</summary>
    public static Task Silence(CancellationToken stop) => Task.Delay(Timeout.Infinite, stop);

    /// <summary>Answers with a body of <paramref name="bytes"/> bytes, written from one small block, with its length declared or not.</summary>
    public static async Task Huge(HttpListenerContext context, int status, long bytes, bool declared)
    {
        context.Response.StatusCode = status;
        if (declared)
            context.Response.ContentLength64 = bytes;
        else
            context.Response.SendChunked = true;
        byte[] block = Encoding.ASCII.GetBytes(new string('x', 64 * 1024));
        // Memory use stays at one block of 65536 bytes whatever the size. The last write is cut to
        // what is left: 100000 bytes go out as 65536 and then 34464.
        for (long sent = 0; sent < bytes; sent += block.Length)
            await context.Response.OutputStream.WriteAsync(block.AsMemory(0, (int)Math.Min(block.Length, bytes - sent)));
        context.Response.Close();
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                // Stopping the listener makes this pending call throw, which is how the loop
                // normally ends; the loop condition is only looked at between requests.
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so that an answer that stays silent does not hold up the next request.
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        try
        {
            using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
            string body = await reader.ReadToEndAsync();
            // HTTP header names ignore case, so tests can look them up in any spelling.
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (string? key in context.Request.Headers.AllKeys)
            {
                if (key is not null)
                    headers[key] = context.Request.Headers[key] ?? string.Empty;
            }
            var request = new Request(context.Request.HttpMethod, context.Request.Url!.PathAndQuery, headers, body);
            // Noted before the answer starts, so a request shows up even if it is never answered,
            // and a client that has its reply can rely on finding it here.
            _received.Enqueue(request);
            await _answer(context, request, _stop.Token);
        }
        catch (Exception ex) when (ex is OperationCanceledException or HttpListenerException or ObjectDisposedException or IOException or InvalidOperationException)
        {
            // the client or the test went away
        }
    }

    public void Dispose()
    {
        // Cancelling first releases the delegates waiting in Silence; stopping the listener then
        // frees the accept loop. The token source is disposed only after the wait, because the
        // loop reads it.
        _stop.Cancel();
        _listener.Stop();
        _listener.Close();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }
}
