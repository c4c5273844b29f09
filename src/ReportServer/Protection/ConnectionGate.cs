using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.Logging;

namespace Match3.ReportServer.Protection;

/// <summary>
/// Bounds the connections one client may hold at once, beneath Kestrel's bound on all of them:
/// a connection past the client's bound is closed before it is read, so one client cannot take
/// the places of all the others.
/// </summary>
public sealed class ConnectionGate(int perClient, ILogger logger)
{
    private readonly Dictionary<IPAddress, int> _open = [];

    /// <summary>Connections open now, of all clients.</summary>
    public int open
    {
        get
        {
            lock (_open)
                return _open.Values.Sum();
        }
    }

    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        IPAddress? address = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        IPAddress client = ClientAddress.KeyOf(address);
        if (!TryEnter(client))
        {
            logger.LogWarning("Closed a new connection from {Client}: it holds {Limit} already.", ClientAddress.Of(address), perClient);
            connection.Abort(new ConnectionAbortedException("The client holds too many connections."));
            return;
        }
        try
        {
            await next(connection);
        }
        finally
        {
            Leave(client);
        }
    };

    private bool TryEnter(IPAddress client)
    {
        lock (_open)
        {
            _open.TryGetValue(client, out int held);
            if (held >= perClient)
                return false;
            _open[client] = held + 1;
            return true;
        }
    }

    private void Leave(IPAddress client)
    {
        lock (_open)
        {
            int held = _open[client] - 1;
            if (held == 0)
                _open.Remove(client);
            else
                _open[client] = held;
        }
    }
}
