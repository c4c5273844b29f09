/*
 * Serves canned HTTP answers on loopback for the public address tests. The constructor picks a
 * free port and starts the Serve loop, which hands each request to its own Answer task; Answer
 * reads status, body and silent when it runs, so a test may set them after construction but before
 * its request. Dispose ends held answers and the loop, and must be called to release the port.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Match3.Tests.Device;

/// <summary>
/// An HTTP server on 127.0.0.1 that answers every GET with <see cref="status"/> and
/// <see cref="body"/>, or holds the request unanswered while <see cref="silent"/> is set.
/// </summary>
internal sealed class EchoHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public EchoHttpServer()
    {
        port = FreePort();
        url = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(url);
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    public int port { get; }

    public string url { get; }

    public int status { get; set; } = 200;

    public string body { get; set; } = "203.0.113.7\n";

    public bool silent { get; set; }

    /// <summary>A loopback port that nothing listens on (it was free a moment ago).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose a free port. The probe is closed on return, so the number
        // can be bound by the caller.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping or closing the listener makes the pending accept throw, which is the
                // normal way out of the loop.
                return;
            }
            // Not awaited, so a request held by silent does not keep the loop from accepting the
            // next one.
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        try
        {
            // An endless delay holds the request open until Dispose cancels the token; the
            // cancellation is then swallowed below and no answer is written.
            if (silent)
                await Task.Delay(Timeout.Infinite, _stop.Token);
            byte[] bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentType = "text/plain; charset=utf-8";
            // The length counts bytes, not characters, which differ once the body holds non-ASCII
            // text.
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception ex) when (ex is OperationCanceledException or HttpListenerException or ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        // Cancelling first releases held answers, then stopping the listener wakes the loop. The
        // loop gets up to five seconds to finish before the token source is disposed.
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
