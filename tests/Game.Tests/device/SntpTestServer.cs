using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Match3.Tests.Device;

/// <summary>
/// A time server on a loopback address for the tests. It answers each request with
/// <see cref="Reply"/>: a 48-byte time message by default, or whatever bytes a test wants, or
/// nothing at all (null). It keeps the requests it received.
/// </summary>
internal sealed class SntpTestServer : IDisposable
{
    private readonly UdpClient _socket;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<byte[]> _requests = [];
    private readonly Task _loop;

    /// <summary>Listens on <paramref name="address"/> at <paramref name="port"/> (0: any free port).</summary>
    public SntpTestServer(string address = "127.0.0.1", int port = 0)
    {
        _socket = new UdpClient(new IPEndPoint(IPAddress.Parse(address), port));
        this.address = address;
        this.port = ((IPEndPoint)_socket.Client.LocalEndPoint!).Port;
        _loop = Task.Run(Serve);
    }

    public string address { get; }

    public int port { get; }

    /// <summary>Makes the reply to a request; null sends none.</summary>
    public Func<byte[], byte[]?> Reply { get; set; } = _ => TimeMessage(3913056000u, 0);

    /// <summary>Raised when a request arrives, before it is answered.</summary>
    public event Action? RequestReceived;

    public IReadOnlyList<byte[]> requests
    {
        get { lock (_requests) return [.. _requests]; }
    }

    /// <summary>A server reply whose transmit timestamp is <paramref name="seconds"/> since 1900 and <paramref name="fraction"/> × 2^-32 s.</summary>
    public static byte[] TimeMessage(uint seconds, uint fraction)
    {
        byte[] message = new byte[48];
        message[0] = 0x1C; // leap 0, version 3, mode 4 (server)
        message[1] = 2;
        BinaryPrimitives.WriteUInt32BigEndian(message.AsSpan(40), seconds);
        BinaryPrimitives.WriteUInt32BigEndian(message.AsSpan(44), fraction);
        return message;
    }

    /// <summary>A server's refusal ("kiss-o'-death"): stratum 0, the kiss code where the reference id goes, a zero timestamp.</summary>
    public static byte[] KissOfDeath(string code)
    {
        byte[] message = TimeMessage(0, 0);
        message[1] = 0;
        System.Text.Encoding.ASCII.GetBytes(code, message.AsSpan(12, 4));
        return message;
    }

    /// <summary>A server that never answers.</summary>
    public static byte[]? Silence(byte[] request) => null;

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            UdpReceiveResult received;
            try
            {
                received = await _socket.ReceiveAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException)
            {
                return;
            }
            catch (SocketException)
            {
                continue;
            }
            lock (_requests)
                _requests.Add(received.Buffer);
            RequestReceived?.Invoke();
            byte[]? reply = Reply(received.Buffer);
            if (reply is not null)
                await _socket.SendAsync(reply, received.RemoteEndPoint);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        _socket.Dispose();
        _stop.Dispose();
    }
}
