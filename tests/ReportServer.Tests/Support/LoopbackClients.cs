using System.Net;
using System.Net.Sockets;

namespace Match3.ReportServer.Testing;

/// <summary>
/// Clients that speak to a test server from an address of their own: every address of
/// 127.0.0.0/8 is this machine, so each stands for another client while nothing leaves it.
/// </summary>
public static class LoopbackClients
{
    public static IPAddress Address(int last) => new([127, 0, 0, (byte)last]);

    /// <summary>An HTTP client whose connections come from <paramref name="from"/>.</summary>
    public static HttpClient From(IPAddress from, string baseUrl, int maxConnections = 8)
    {
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = maxConnections,
            ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(from, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancel);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { BaseAddress = new Uri(baseUrl + "/"), Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>A TCP connection from <paramref name="from"/> that sends nothing, as a flood's are; null when the server reset it at once.</summary>
    public static async Task<Socket?> IdleAsync(IPAddress from, string baseUrl)
    {
        var uri = new Uri(baseUrl);
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(from, 0));
        try
        {
            await socket.ConnectAsync(IPAddress.Loopback, uri.Port);
            return socket;
        }
        catch (SocketException)
        {
            socket.Dispose();
            return null;
        }
    }

    /// <summary>Whether the server has closed the connection (within <paramref name="wait"/>): a read then ends or fails.</summary>
    public static async Task<bool> ClosedByServerAsync(Socket? socket, TimeSpan wait)
    {
        if (socket is null)
            return true;
        using var timer = new CancellationTokenSource(wait);
        byte[] one = new byte[1];
        try
        {
            return await socket.ReceiveAsync(one, SocketFlags.None, timer.Token) == 0;
        }
        catch (SocketException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
