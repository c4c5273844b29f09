namespace Match3.Device;

/// <summary>What the ad SDK may read of the device, and values it is to use instead of the device's own.</summary>
public sealed class CustomDevice
{
    public bool isCanUsePhoneState = true;

    public bool isCanUseLocation = true;

    public bool isCanUseAndroidId = true;

    public bool isCanUseIdfa = true;

    public string customOaid = string.Empty;

    public string customIdfa = string.Empty;

    /// <summary>Longitude and latitude, joined by a comma.</summary>
    public string customLocation = string.Empty;

    public string customAnroidId = string.Empty;

    public string customImei = string.Empty;
}
