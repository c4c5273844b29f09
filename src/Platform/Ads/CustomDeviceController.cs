namespace Platform.Ads;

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
