using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Match3.Device;

/// <summary>
/// The report of one closed ad. Its fourteen fields are its JSON keys, written in this order,
/// every value a string; a field without a value goes out as "".
/// </summary>
[Serializable]
public sealed class AdData
{
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    public string ecpm = string.Empty;
    public string status = "success";
    public string deviceId;
    public string adId = string.Empty;
    public string userId;
    public string channel = "Main";
    public string sonChannel;
    public string appName;
    public string appPlatform = string.Empty;
    public string adType = "instenctive_ad";
    public string phoneBrand;
    public string phoneType;
    public string ip;
    public string startTime;

    /// <summary>
    /// Takes the device's identity once. The public address is looked up without waiting:
    /// <see cref="ip"/> is empty until <see cref="ipKnown"/>, then the address or, when the lookup
    /// failed, still empty.
    /// </summary>
    public AdData()
    {
        deviceId = DeviceTool.GetDeviceUniqueIdentifier();
        userId = DeviceTool.GetUserId();
        sonChannel = Prefs.GetString("channel", "vantrel");
        appName = AppIdentity.productName;
        phoneBrand = SystemInfo.deviceModel;
        phoneType = SystemInfo.deviceName;
        ip = string.Empty;
        DeviceTool.GetExtranetIp(address =>
        {
            ip = address;
            ipKnown = true;
        });
        startTime = FormatTime(LocalClock.now);
    }

    /// <summary>True once the public-address lookup that the constructor began has ended.</summary>
    public bool ipKnown { get; private set; }

    /// <summary>A copy with the values of now, for a report that goes out later.</summary>
    internal AdData Snapshot() => (AdData)MemberwiseClone();

    public static string FormatTime(DateTime local) => local.ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>The record as compact JSON, keys in declaration order.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString(nameof(ecpm), ecpm ?? string.Empty);
            writer.WriteString(nameof(status), status ?? string.Empty);
            writer.WriteString(nameof(deviceId), deviceId ?? string.Empty);
            writer.WriteString(nameof(adId), adId ?? string.Empty);
            writer.WriteString(nameof(userId), userId ?? string.Empty);
            writer.WriteString(nameof(channel), channel ?? string.Empty);
            writer.WriteString(nameof(sonChannel), sonChannel ?? string.Empty);
            writer.WriteString(nameof(appName), appName ?? string.Empty);
            writer.WriteString(nameof(appPlatform), appPlatform ?? string.Empty);
            writer.WriteString(nameof(adType), adType ?? string.Empty);
            writer.WriteString(nameof(phoneBrand), phoneBrand ?? string.Empty);
            writer.WriteString(nameof(phoneType), phoneType ?? string.Empty);
            writer.WriteString(nameof(ip), ip ?? string.Empty);
            writer.WriteString(nameof(startTime), startTime ?? string.Empty);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
