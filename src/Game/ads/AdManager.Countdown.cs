using System.Collections;
using Platform;

namespace Match3;

/// <summary>
/// The accounting's countdown-and-load cycle: under the daily cap, a countdown shown on the
/// panel's status line, then a load of the next rewarded video unless one is ready. At most one
/// countdown runs; each new one abandons the last.
/// </summary>
public partial class AdManager
{
    public const string CapReachedText = "观看广告超出今日上限";
    public const string LoadedText = "已加载";
    public const string LoadingText = "正在加载广告";

    // The countdown waits a second at a time: one wait for all of them.
    private static readonly WaitForSeconds OneSecond = new(1f);

    /// <summary>Start-up of the accounting: counts from the store, the panel refreshed, the countdown from what is left of the cooldown.</summary>
    public void InitAd()
    {
        ReLoadAdCount();
        VipPanel.instance?.UpdateUI();
        TryLoadAd(SaveTime.LoadTime());
    }

    /// <summary>Under the daily cap, (re)starts the countdown of <paramref name="delayTime"/> seconds and the load after it.</summary>
    public void TryLoadAd(float delayTime)
    {
        if (isDebugOn)
            Log.Debug("TryLoadAd " + delayTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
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
        SimpleSdkManager? facade = SimpleSdkManager.instance;
        if (facade is null)
        {
            Log.Debug("SimpleSdkManager.instance = null ");
            return;
        }
        if (facade.adsSdk is null)
        {
            Log.Debug("SimpleSdkManager.instance.toponAds = null ");
            return;
        }
        if (HasRewardAdReady() || facade.HasAutoRewardAdReady())
        {
            SetStatus(LoadedText);
            return;
        }
        facade.LoadRewardAd();
    }

    /// <summary>Whether the SDK has a rewarded video ready; false without a facade or an SDK.</summary>
    public bool HasRewardAdReady() => SimpleSdkManager.instance?.adsSdk?.IsRewardAdReady() ?? false;
}
