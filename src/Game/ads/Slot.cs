namespace Match3.Ads;

/// <summary>One ad placement of an app.</summary>
public sealed class Slot
{
    public string adSlotId = string.Empty;

    /// <summary>The SDK's slot type: 1 rewarded video, 2 splash, 4 interstitial, 5 native, 7 banner.</summary>
    public int adType;

    /// <summary>0 waterfall, 1 header bidding.</summary>
    public int bidType;
}
