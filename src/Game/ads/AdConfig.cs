namespace Match3.Ads;

/// <summary>The ad configuration of one app, chosen by its package identifier.</summary>
public sealed class AdConfig
{
    /// <summary>The app's human-readable name; not read at run time.</summary>
    public string productName = string.Empty;

    /// <summary>The app's package identifier, the selection key (exact, case-sensitive).</summary>
    public string packageName = string.Empty;

    /// <summary>The default distribution sub-channel of the app's reports.</summary>
    public string channelName = string.Empty;

    public string AppID = string.Empty;

    public string RewardedAdid = string.Empty;

    /// <summary>The app's banner placement; the SDK component's own banner setting is the one used.</summary>
    public string BannerAdid = string.Empty;

    /// <summary>Feature preset of the ad facade's switches: 1 or 2, 4, 8; other values leave the switches alone.</summary>
    public int sdkConfig;

    public List<Slot> adSlots = [];
}
