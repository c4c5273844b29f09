using System.Text.Json;

namespace Platform.Ads;

/// <summary>
/// What the SDK tells about one loaded ad: the eCPM in cents per thousand views (an integer, as the
/// SDK reports it), the network that served it, and the load that fetched it.
/// </summary>
public sealed record AdInfo(int eCPM, int networkId, string networkName, string loadId, string placementId)
{
    /// <summary>The information as the SDK's JSON text.</summary>
    public string ToJson() => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["ecpm"] = eCPM,
        ["networkId"] = networkId,
        ["networkName"] = networkName,
        ["loadId"] = loadId,
        ["placementId"] = placementId,
    });
}

/// <summary>What a reward event says: whether the network grants the reward, its transaction and the user.</summary>
public sealed record RewardInfo(bool isReward, string transId, string userId);

/// <summary>An SDK error: its code and message.</summary>
public sealed record AdError(int code, string message)
{
    public override string ToString() => $"{code}: {message}";
}

/// <summary>An error the SDK raises from a call it cannot carry out.</summary>
public sealed class AdSdkException(string message) : Exception(message);

/// <summary>A rectangle on the screen in pixels, origin at the top left.</summary>
public readonly record struct AdRect(int x, int y, int width, int height);

/// <summary>A place on Earth, in degrees.</summary>
public readonly record struct GeoLocation(double longitude, double latitude);

/// <summary>What the SDK may read of the device, and the values it is to report instead of the device's own.</summary>
public sealed record CustomDeviceController(
    bool canUsePhoneState,
    bool canUseLocation,
    bool canUseAndroidId,
    bool canUseIdfa,
    GeoLocation? location,
    string? imei,
    string? androidId,
    string? oaid,
    string? idfa);
