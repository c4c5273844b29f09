using Platform;

namespace Match3;

/// <summary>
/// The panel's own videos: the play button held back during the cooldown, and the close of a
/// panel video, which counts it when rewarded and starts the cooldown either way.
/// </summary>
public partial class AdManager
{
    public const string TooSoonText = "看太快了，等会再看吧";
    public const string NotReadyText = "请稍等，广告还在路上";

    /// <summary>The panel's play button.</summary>
    public void PlayVideoAd()
    {
        if (SaveTime.LoadTime() > 0f)
        {
            SetStatus(TooSoonText);
            return;
        }
        SimpleSdkManager? facade = SimpleSdkManager.instance;
        if (facade is not null && facade.HasRewardAdReady())
        {
            facade.PlayRewardAd("", OnAdFinish);
            return;
        }
        if (facade is not null && facade.HasAutoRewardAdReady())
        {
            facade.PlayAutoRewardAd("", OnAdFinish);
            return;
        }
        SetStatus(NotReadyText);
        Log.Debug(NotReadyText);
        TryLoadAd(SaveTime.LoadTime());
    }

    /// <summary>The close of a panel video: counted when rewarded; the cooldown and the next countdown start either way.</summary>
    public void OnAdFinish(bool isReward)
    {
        if (isDebugOn)
            Log.Debug("OnAdFinish " + (isReward ? "True" : "False"));
        SimpleSdkManager? facade = SimpleSdkManager.instance;
        if (facade is not null && facade.isTapTap)
        {
            facade.LoadRewardAd();
            return;
        }
        playAdCount = LoadInt(todayPlayAdCountKey);
        if (isReward)
        {
            ReLoadAdCount();
            playAdCount++;
            playAdMonthCount++;
            Log.Debug("观看次数：" + playAdCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            SaveInt(todayPlayAdCountKey, playAdCount);
            SaveInt(playAdMonthCountKey, playAdMonthCount);
            VipPanel.instance?.UpdateUI();
        }
        SaveTime.SaveTimes(delayTime);
        TryLoadAd(delayTime);
    }
}
