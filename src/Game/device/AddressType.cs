namespace Match3.Device;

/// <summary>The address family asked of <see cref="DeviceTool.GetLocalIp"/>.</summary>
public enum AddressType
{
    IPv4 = 0,
    IPv6 = 1,
}
