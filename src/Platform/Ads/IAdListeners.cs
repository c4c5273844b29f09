namespace Platform.Ads;

/// <summary>The events every ad handle raises, each with the handle's placement id.</summary>
public interface IAdListener
{
    void OnAdLoaded(string placementId);
    void OnAdLoadError(string placementId, AdError error);
    void OnAdShown(string placementId);
    void OnAdShowError(string placementId, AdError error);
    void OnAdClicked(string placementId);
    void OnAdClosed(string placementId);
}

/// <summary>The events of a full-window ad that plays a video.</summary>
public interface IVideoAdListener : IAdListener
{
    void OnVideoEnded(string placementId);
    void OnVideoSkipped(string placementId);
    void OnVideoError(string placementId, AdError error);
}

/// <summary>Events of a rewarded-video handle.</summary>
public interface IRewardVideoAdListener : IVideoAdListener
{
    void OnAdRewarded(string placementId, RewardInfo reward);
}

/// <summary>Events of an interstitial handle.</summary>
public interface IInterstitialAdListener : IVideoAdListener;

/// <summary>Events of a banner handle.</summary>
public interface IBannerAdListener : IAdListener
{
    void OnAdAutoRefreshed(string placementId);
    void OnAdAutoRefreshFailed(string placementId, AdError error);
}
