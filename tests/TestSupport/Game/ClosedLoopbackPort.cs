using System.Net;
using System.Net.Sockets;

namespace Match3.Tests.Support;

/// <summary>
/// A loopback port that refuses every connection, for as long as the test process runs: a
/// socket holds it bound but never listens, so no other program can take it meanwhile. The tests
/// point the report client there unless they start a report server of their own, so they never
/// talk to one a developer may be running at the default address.
/// </summary>
public static class ClosedLoopbackPort
{
    private static readonly Socket _holder = Bind();

    public static int port => ((IPEndPoint)_holder.LocalEndPoint!).Port;

    /// <summary>A report server address nothing answers at.</summary>
    public static string url => "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static Socket Bind()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }
}
