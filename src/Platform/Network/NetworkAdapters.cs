using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Platform.Network;

/// <summary>
/// The device's network interfaces, in the order in which the system lists them. Tests may put
/// another listing in place of the machine's, since they cannot change the machine's interfaces.
/// </summary>
public static class NetworkAdapters
{
    private static volatile Func<IReadOnlyList<NetworkAdapter>>? _source;
    private static volatile object? _supportsIPv6;
    private static readonly bool _resetRegistered = ProcessState.Register(Reset);

    /// <summary>Replaces the machine's listing; null goes back to it.</summary>
    public static Func<IReadOnlyList<NetworkAdapter>>? source
    {
        get => _source;
        set => _source = value;
    }

    /// <summary>Whether the system can use IPv6; the machine's answer unless set.</summary>
    public static bool supportsIPv6
    {
        get => _supportsIPv6 is bool set ? set : Socket.OSSupportsIPv6;
        set => _supportsIPv6 = value;
    }

    public static IReadOnlyList<NetworkAdapter> List() => _source is { } listing ? listing() : ListMachine();

    private static void Reset()
    {
        _source = null;
        _supportsIPv6 = null;
    }

    private static NetworkAdapter[] ListMachine() =>
    [
        .. NetworkInterface.GetAllNetworkInterfaces().Select(adapter => new NetworkAdapter(
            adapter.Name,
            adapter.OperationalStatus,
            adapter.GetPhysicalAddress(),
            [.. adapter.GetIPProperties().UnicastAddresses.Select(unicast => unicast.Address)])),
    ];
}
