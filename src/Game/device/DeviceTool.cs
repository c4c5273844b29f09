using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Platform;

namespace Match3;

/// <summary>The device's identifiers and network addresses.</summary>
public sealed class DeviceTool
{
    /// <summary>Where the report server answers with the caller's address as it sees it.</summary>
    public const string EchoPath = "/ip";

    private static string? _extranetIpUrl;

    private static readonly bool _resetRegistered = ProcessState.Register(() => _extranetIpUrl = null);

    /// <summary>
    /// The IP echo service: it answers a GET with the caller's address and a line break. By
    /// default the report server's own echo, so nothing leaves the operator's servers; null goes
    /// back to that default.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string extranetIpUrl
    {
        get => _extranetIpUrl ?? ReportSettings.serverUrl + EchoPath;
        set => _extranetIpUrl = value;
    }

    private static readonly Regex _lineBreaks = new("[\r\n]", RegexOptions.Compiled);

    /// <summary>The platform's stable device identifier.</summary>
    public static string GetDeviceUniqueIdentifier() => SystemInfo.deviceUniqueIdentifier;

    public static string UniqueIdentifier() => SystemInfo.deviceUniqueIdentifier;

    public static string GetDeviceName() => SystemInfo.deviceName;

    public static string GetDeviceModel() => SystemInfo.deviceModel;

    /// <summary>The device identifier's MD5 digest as 32 upper-case hexadecimal digits.</summary>
    public static string GetUserId() => ConvertToNumeric(GetDeviceUniqueIdentifier());

    /// <summary>
    /// The device's public address as the echo service sees it, without line breaks; the empty
    /// string on any failure. Blocks the caller for the length of one request, at most
    /// <see cref="TextDownload.timeout"/>.
    /// </summary>
    public static string GetExtranetIp()
    {
        try
        {
            return _lineBreaks.Replace(TextDownload.DownloadString(extranetIpUrl), string.Empty);
        }
        catch (Exception)
        {
            return string.Empty;
        }
    }

    /// <summary>
    /// The last address of the asked family over all interfaces and their unicast addresses, in
    /// the system's order; the empty string when there is none, null when IPv6 is asked of a
    /// system without IPv6.
    /// </summary>
    public static string? GetLocalIp(AddressType addressType)
    {
        if (addressType == AddressType.IPv6 && !NetworkAdapters.supportsIPv6)
            return null;
        AddressFamily family = addressType == AddressType.IPv4 ? AddressFamily.InterNetwork : AddressFamily.InterNetworkV6;
        string last = string.Empty;
        foreach (NetworkAdapter adapter in NetworkAdapters.List())
        {
            foreach (System.Net.IPAddress address in adapter.unicastAddresses)
            {
                if (address.AddressFamily == family)
                    last = address.ToString();
            }
        }
        return last;
    }

    /// <summary>The hardware addresses of the interfaces in the state <paramref name="operationalStatus"/>, each followed by "(name)" when <paramref name="isAppendName"/>.</summary>
    public static List<string> GetMACList(OperationalStatus operationalStatus = OperationalStatus.Up, bool isAppendName = true)
    {
        IReadOnlyList<NetworkAdapter> adapters = NetworkAdapters.List();
        if (adapters.Count == 0)
        {
            Console.WriteLine("找不到可用的网卡！");
            return [];
        }
        List<string> addresses = [];
        foreach (NetworkAdapter adapter in adapters)
        {
            if (adapter.status != operationalStatus)
                continue;
            string text = adapter.hardwareAddress.ToString();
            if (isAppendName)
                text += "(" + adapter.name + ")";
            addresses.Add(text);
        }
        return addresses;
    }

    /// <summary>The six Android identifiers joined without separators, the flag as True or False.</summary>
    public string GetUnifiedUserID(string imei, string androidId, string pseudoId, string guid, bool isSupportedOAID, string oaid) =>
        imei + androidId + pseudoId + guid + isSupportedOAID + oaid;

    /// <summary>Despite its name, a text: the MD5 digest of the input's UTF-8 bytes in upper-case hexadecimal.</summary>
    private static string ConvertToNumeric(string input) =>
        Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(input)));
}
