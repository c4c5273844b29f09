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
    public static string Of(HttpContext context) => Of(context.Connection.RemoteIpAddress);

    public static string Of(IPAddress? address)
    {
        if (address is null)
            return "unknown";
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6 || IPAddress.IsLoopback(address))
            return address.ToString();
        byte[] bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
