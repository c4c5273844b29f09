using System.Collections;
using System.Globalization;
using Platform;

namespace Match3;

/// <summary>
/// The accounting's videos. The panel's: a countdown-and-load cycle under the daily cap (at most
/// one countdown runs; each new one abandons the last), the play button held back during the
/// cooldown, and the close of a panel video, which counts it when rewarded and starts the cooldown
/// either way. The game's extra-time video, which is neither counted, capped nor paced.
/// </summary>
public partial class AdManager
{
    // The countdown waits a second at a time: one wait for all of them.
    private static readonly WaitForSeconds OneSecond = new(1f);

    /// <summary>Start-up of the accounting: counts from the store, the panel refreshed, the countdown from what is left of the cooldown.</summary>
    public void InitAd()
    {
        ReLoadAdCount();
        layer.panel?.UpdateUI();
        TryLoadAd(SaveTime.LoadTime());
    }

    /// <summary>Under the daily cap, (re)starts the countdown of <paramref name="delayTime"/> seconds and the load after it.</summary>
    public void TryLoadAd(float delayTime)
    {
        if (isDebugOn)
            Log.Debug("TryLoadAd " + delayTime.ToString(CultureInfo.InvariantCulture));
        if (playAdCount < maxAdCount)
        {
            StopAllSequences();
            StartSequence(LoadRewardAdDelay(delayTime));
            return;
        }
        SetStatus(CapReachedText);
        Log.Debug(CapReachedText);
    }

    /// <summary>Counts down whole seconds of game time on the status line, then loads.</summary>
    public IEnumerator LoadRewardAdDelay(float time)
    {
        if (statusLine is null)
            yield return OneSecond;
        while (time > 0f)
        {
            SetStatusTime((int)time);
            yield return OneSecond;
            time -= 1f;
        }
        if (HasRewardAdReady())
        {
            SetStatus(LoadedText);
        }
        else
        {
            LoadRewardAd();
            SetStatus(LoadingText);
        }
    }

    /// <summary>Asks the facade for a rewarded video unless one is ready.</summary>
    public void LoadRewardAd()
    {
        if (facade is not SimpleSdkManager sdk)
        {
            Log.Debug("SimpleSdkManager.instance = null ");
            return;
        }
        if (sdk.adsSdk is null)
        {
            Log.Debug("SimpleSdkManager.instance.toponAds = null ");
            return;
        }
        if (HasRewardAdReady() || sdk.HasAutoRewardAdReady())
        {
            SetStatus(LoadedText);
            return;
        }
        sdk.LoadRewardAd();
    }

    /// <summary>Whether the SDK has a rewarded video ready; false without a facade or an SDK.</summary>
    public bool HasRewardAdReady() => facade?.adsSdk?.IsRewardAdReady() ?? false;

    /// <summary>The panel's play button.</summary>
    public void PlayVideoAd()
    {
        if (SaveTime.LoadTime() > 0f)
        {
            SetStatus(TooSoonText);
            return;
        }
        SimpleSdkManager? sdk = facade;
        if (sdk is not null && sdk.HasRewardAdReady())
        {
            sdk.PlayRewardAd("", OnAdFinish);
            return;
        }
        if (sdk is not null && sdk.HasAutoRewardAdReady())
        {
            sdk.PlayAutoRewardAd("", OnAdFinish);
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
        if (facade is { isTapTap: true } storeBuild)
        {
            storeBuild.LoadRewardAd();
            return;
        }
        playAdCount = LoadInt(todayPlayAdCountKey);
        if (isReward)
        {
            ReLoadAdCount();
            playAdCount++;
            playAdMonthCount++;
            Log.Debug("观看次数：" + playAdCount.ToString(CultureInfo.InvariantCulture));
            SaveInt(todayPlayAdCountKey, playAdCount);
            SaveInt(playAdMonthCountKey, playAdMonthCount);
            layer.panel?.UpdateUI();
        }
        SaveTime.SaveTimes(delayTime);
        TryLoadAd(delayTime);
    }

    /// <summary>The game's extra time: a ready video plays and <paramref name="callBack"/> hears its reward flag; otherwise one is loaded and the callback is never called.</summary>
    public void PlayReliveVideoAd(Action<bool> callBack)
    {
        SimpleSdkManager? sdk = facade;
        if (sdk is not null && sdk.HasRewardAdReady())
        {
            sdk.PlayRewardAd("", callBack);
            return;
        }
        Log.Debug("没准备好");
        sdk?.adsSdk?.LoadRewardAd();
    }

    public void PlayReliveVideoAd()
    {
        SimpleSdkManager? sdk = facade;
        if (sdk is not null && sdk.HasRewardAdReady())
            sdk.PlayRewardAd("", OnReliveAdFinish);
    }

    public void OnReliveAdFinish(bool isReward)
    {
        string flag = isReward ? "True" : "False";
        if (isDebugOn)
            Log.Debug("OnAdFinish " + flag);
        Log.Debug((isReward ? "加时 " : "结束 ") + flag);
    }
}
