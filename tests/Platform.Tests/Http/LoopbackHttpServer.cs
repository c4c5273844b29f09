/*
 * Serves HTTP on a free local port and keeps a record of what arrives. The constructor picks the
 * port, starts the listener and then runs ServeAsync in the background. That loop takes one
 * request at a time: it reads it whole, adds it to received and awaits the handler before
 * accepting the next. Dispose stops the listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Platform.Tests.Http;

/// <summary>A real HTTP server on 127.0.0.1 for the tests, answering each request with a handler of the test's choosing.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    public sealed record Received(string method, string path, List<KeyValuePair<string, string>> headers, byte[] body);

    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _handler;
    private readonly Task _loop;

    public LoopbackHttpServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        int port = FreePort();
        baseUrl = $"http://127.0.0.1:{port}";
        // HttpListener requires a prefix to end in a slash; baseUrl itself has none, so tests can
        // append paths such as "/add".
        _listener.Prefixes.Add(baseUrl + "/");
        // Must come before the loop starts, since ServeAsync returns at once if the listener is
        // not listening.
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    public string baseUrl { get; }

    public List<Received> received { get; } = [];

    /// <summary>A port nothing listens on right now.</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose a free port. The number is known only after Start, and the
        // probe is stopped so that the caller can bind the port itself.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static async Task Reply(HttpListenerContext context, int status, string body, string contentType = "text/plain; charset=utf-8")
    {
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        // Counted in encoded bytes, not characters, because the two differ for text beyond ASCII.
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping the listener makes the pending wait throw; this is the normal end of
                // the loop and not an error.
                return;
            }
            var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            var headers = new List<KeyValuePair<string, string>>();
            foreach (string? key in context.Request.Headers.AllKeys)
                if (key is not null)
                    headers.Add(new(key, context.Request.Headers[key] ?? string.Empty));
            // Recorded before the handler answers, so a client that has its reply can count on its
            // request being in the list.
            lock (received)
                received.Add(new Received(context.Request.HttpMethod, context.Request.Url!.PathAndQuery, headers, body.ToArray()));
            await _handler(context);
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        // Gives a handler that is still running a moment to end, but no more than five seconds, so
        // a stuck one cannot hang the tests.
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
