
namespace Match3.Ads;

/// <summary>
/// The one way the advertising layer reaches an ad SDK: a fixed table of operations, each doing
/// nothing (and reporting nothing ready) until an SDK adapter replaces it. Callbacks take true
/// when the reward was earned.
/// </summary>
public abstract class AdsSDKBase : Component
{
    /// <summary>The SDK's own debug logging.</summary>
    public bool isDebug;

    public bool isRewarded;

    public string AppId = string.Empty;

    /// <summary>The rewarded placement: the configuration's, or the user's own id.</summary>
    public string RewardedAdid = string.Empty;

    /// <summary>A setting of the component; no configuration overwrites it.</summary>
    public string BannerAdId = string.Empty;

    /// <summary>A setting of the component; no configuration overwrites it.</summary>
    public string IntersititialAdId = string.Empty;

    public virtual void Init()
    {
    }

    /// <summary>Takes the application id and the rewarded placement of <paramref name="adConfig"/>; the banner and interstitial placements keep their settings.</summary>
    public virtual void Init(AdConfig? adConfig)
    {
        if (adConfig is null)
        {
            Log.Debug("初始化配置为空");
            return;
        }
        AppId = adConfig.AppID;
        RewardedAdid = adConfig.RewardedAdid;
    }

    /// <summary>Asks the SDK afresh on every call.</summary>
    public virtual bool IsRewardAdReady() => false;

    /// <summary>Starts a load of <see cref="RewardedAdid"/> unless one is ready, and returns at once.</summary>
    public virtual void LoadRewardAd()
    {
    }

    public virtual void LoadAutoRewardAd()
    {
    }

    public virtual void ShowRewardAd(string pos)
    {
    }

    public virtual void ShowAutoRewardAd(string pos)
    {
    }

    /// <summary>
    /// Shows a ready rewarded video and calls <paramref name="callBack"/> once when it closes; with
    /// none ready, starts a load instead and never calls it.
    /// </summary>
    public virtual void ShowRewardAd(string pos, Action<bool> callBack)
    {
    }

    public virtual void ShowAutoRewardAd(string pos, Action<bool> callBack)
    {
    }

    public virtual void Rewarded() => isRewarded = true;

    public virtual bool IsFullScreenAdReady() => false;

    public virtual void LoadFullScreenAd()
    {
    }

    public virtual void ShowFullScreenAd(string pos)
    {
    }

    public virtual void ShowFullScreenAd(string pos, Action<bool> callBack)
    {
    }

    public virtual bool IsInterstitialAdReady() => false;

    public virtual void LoadInterstitialAd()
    {
    }

    public virtual void ShowInterstitialAd(string pos)
    {
    }

    public virtual void ShowInterstitialAd(string pos, Action<bool> callBack)
    {
    }

    public virtual bool IsBannerAdReady() => false;

    public virtual void LoadBannerAd()
    {
    }

    public virtual void ShowBannerAd(string pos)
    {
    }

    public virtual void HideBannerAd(string pos)
    {
    }

    public virtual void RemoveBannerAd(string pos)
    {
    }

    public virtual bool IsSplashAdReady() => false;

    public virtual void LoadSplashAd()
    {
    }

    public virtual void ShowSplashAd(string pos)
    {
    }

    public virtual bool IsNativeAdReady() => false;

    public virtual void LoadNativeAd()
    {
    }

    public virtual void ShowNativeAd(string pos)
    {
    }

    public virtual void HideNativeAd(string pos)
    {
    }

    public virtual void RemoveNativeAd(string pos)
    {
    }
}
