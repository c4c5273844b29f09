using Platform;

namespace Match3;

/// <summary>The panel's two input fields: a new rewarded placement id and the user's channel name.</summary>
public partial class AdManager
{
    /// <summary>The end of an edit of the placement-id field: taken only when as long as the id in use.</summary>
    public void CommitAdIndex(string adid)
    {
        AdsSDKBase? sdk = SimpleSdkManager.instance?.adsSdk;
        string current = sdk?.RewardedAdid ?? string.Empty;
        if (isDebugOn)
            Log.Debug("CommitAdIndex " + adid + " = " + current);
        if (sdk is null || adid is null || adid.Length != current.Length)
            return;
        if (VipPanel.instance?.adIndexText is Text line)
            line.text = adid;
        CommitAdid(adid);
    }

    /// <summary>Makes <paramref name="id"/> the rewarded placement, stores it and restarts the countdown.</summary>
    public void CommitAdid(string id)
    {
        if (SimpleSdkManager.instance?.adsSdk is AdsSDKBase sdk)
            sdk.RewardedAdid = id;
        SaveString(SimpleSdkManager.DiyAdIdKey, id);
        TryLoadAd(SaveTime.LoadTime());
    }

    /// <summary>The end of an edit of the channel field.</summary>
    public void CommitAdChannel(string channel)
    {
        if (isDebugOn)
            Log.Debug("CommitAdChannel " + channel + " = " + (SimpleSdkManager.instance?.adsSdk?.RewardedAdid ?? string.Empty));
        SaveChannel(channel);
    }

    public void SaveChannel(string channel)
    {
        SaveString(SimpleSdkManager.ChannelKey, channel ?? string.Empty);
        TryLoadAd(SaveTime.LoadTime());
    }
}
