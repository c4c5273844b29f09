using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text;
using IPAddress = System.Net.IPAddress;

namespace Match3.Device;

/// <summary>The device's identifiers and network addresses.</summary>
public sealed partial class DeviceTool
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

    /// <summary>The longest echo answer read: an IPv6 address in full is 45 characters, with a line break 47.</summary>
    public const int MaxEchoBytes = 64;

    /// <summary>The platform's stable device identifier.</summary>
    public static string GetDeviceUniqueIdentifier() => SystemInfo.deviceUniqueIdentifier;

    public static string UniqueIdentifier() => SystemInfo.deviceUniqueIdentifier;

    public static string GetDeviceName() => SystemInfo.deviceName;

    public static string GetDeviceModel() => SystemInfo.deviceModel;

    /// <summary>The device identifier's MD5 digest as 32 upper-case hexadecimal digits.</summary>
    public static string GetUserId() => ConvertToNumeric(GetDeviceUniqueIdentifier());

    /// <summary>
    /// Asks the echo service for the device's public address as it sees it, without blocking:
    /// <paramref name="onKnown"/> gets the address on the main thread in a later frame, without line
    /// breaks, or the empty string on any failure and for an answer that is not an IP address. The
    /// exchange has the limits of every other (<see cref="HttpLimits"/>) and reads at most
    /// <see cref="MaxEchoBytes"/>. Nothing is logged.
    /// </summary>
    public static void GetExtranetIp(Action<string> onKnown)
    {
        ArgumentNullException.ThrowIfNull(onKnown);
        string url = extranetIpUrl;
        if (string.IsNullOrEmpty(url))
        {
            MainThread.Post(() => onKnown(string.Empty));
            return;
        }
        var request = WebRequest.Get(url);
        request.maxAnswerBytes = MaxEchoBytes;
        request.completed += done =>
        {
            string address = done.result == WebRequestResult.Success ? AddressIn(done.downloadHandler.text) : string.Empty;
            done.Dispose();
            onKnown(address);
        };
        request.SendWebRequest();
    }

    /// <summary>The echo's answer without line breaks when that is an IP address, else the empty string.</summary>
    internal static string AddressIn(string answer)
    {
        string text = answer.Replace("\r", string.Empty, StringComparison.Ordinal).Replace("\n", string.Empty, StringComparison.Ordinal);
        return IsIpAddress(text) ? text : string.Empty;
    }

    /// <summary>
    /// An address as an echo writes it: four decimal parts for IPv4 (not the short, octal or
    /// hexadecimal forms the parser also takes), hexadecimal groups for IPv6, without a zone.
    /// </summary>
    private static bool IsIpAddress(string text)
    {
        if (text.Length is 0 or > 45 || !IPAddress.TryParse(text, out IPAddress? address))
            return false;
        return address.AddressFamily switch
        {
            AddressFamily.InterNetwork => address.ToString() == text,
            AddressFamily.InterNetworkV6 => text.Contains(':', StringComparison.Ordinal) && text.All(c => char.IsAsciiHexDigit(c) || c is ':' or '.'),
            _ => false,
        };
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
            foreach (IPAddress address in adapter.unicastAddresses)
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
        Convert.ToHexString(Digest.Md5(Encoding.UTF8.GetBytes(input)));
}
