using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http;

namespace Match3.ReportServer.Protection;

/// <summary>
/// Who a client is, for its limits: its IPv4 address, or the /64 of its IPv6 address, which is
/// what one subscriber is usually given (a client could otherwise take a new address per request).
/// </summary>
public static class ClientAddress
{
    /// <summary>The client as a key of its limits; for IPv4 the connection's own address, so a request allocates nothing for it.</summary>
    public static IPAddress KeyOf(IPAddress? address)
    {
        if (address is null)
            return IPAddress.None;
        if (address.IsIPv4MappedToIPv6)
            return address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6 || IPAddress.IsLoopback(address))
            return address;
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes);
    }

    public static IPAddress KeyOf(HttpContext context) => KeyOf(context.Connection.RemoteIpAddress);

    /// <summary>The client as the log names it.</summary>
    public static string Of(IPAddress? address)
    {
        IPAddress key = KeyOf(address);
        return key.AddressFamily == AddressFamily.InterNetworkV6 && !IPAddress.IsLoopback(key) ? key + "/64" : key.ToString();
    }

    public static string Of(HttpContext context) => Of(context.Connection.RemoteIpAddress);
}
