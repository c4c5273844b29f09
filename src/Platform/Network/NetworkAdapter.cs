using System.Net;
using System.Net.NetworkInformation;

namespace Platform.Network;

/// <summary>One network interface of the device as the system lists it.</summary>
/// <param name="name">The interface's name, such as "eth0".</param>
/// <param name="status">Whether it is up, down, and so on.</param>
/// <param name="hardwareAddress">Its hardware (MAC) address; empty for interfaces without one.</param>
/// <param name="unicastAddresses">Its unicast addresses, in the system's order.</param>
public sealed record NetworkAdapter(
    string name,
    OperationalStatus status,
    PhysicalAddress hardwareAddress,
    IReadOnlyList<IPAddress> unicastAddresses);
