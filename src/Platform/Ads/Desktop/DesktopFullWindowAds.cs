namespace Platform.Ads.Desktop;

/// <summary>A rewarded video: it plays full-window, pays the reward at its end and may be skipped after a while.</summary>
public sealed class DesktopRewardVideoAd : DesktopAdHandle<IRewardVideoAdListener>, IRewardVideoAd
{
    internal DesktopRewardVideoAd(DesktopMediationSdk sdk, AdRequest request) : base(sdk, AdFormat.RewardedVideo, request)
    {
    }

    public void Show() => ShowFullWindow(sdk.settings.videoSeconds, sdk.settings.skipAfterSeconds, ended: () =>
    {
        Raise("VideoEnded", l => l.OnVideoEnded(placementId));
        var reward = new RewardInfo(sdk.settings.rewardGranted, Guid.NewGuid().ToString("N"), request.userId);
        Raise("Rewarded", l => l.OnAdRewarded(placementId, reward));
    });
}

/// <summary>An interstitial: a full-window picture that the player closes.</summary>
public sealed class DesktopInterstitialAd : DesktopAdHandle<IInterstitialAdListener>, IInterstitialAd
{
    internal DesktopInterstitialAd(DesktopMediationSdk sdk, AdRequest request) : base(sdk, AdFormat.Interstitial, request)
    {
    }

    public void Show() => ShowFullWindow(0f, 0f, ended: () => { });
}

/// <summary>A banner: shown in a rectangle of the screen until hidden, closed by the player or disposed.</summary>
public sealed class DesktopBannerAd : DesktopAdHandle<IBannerAdListener>, IBannerAd
{
    internal DesktopBannerAd(DesktopMediationSdk sdk, AdRequest request) : base(sdk, AdFormat.Banner, request)
    {
    }

    public void Show(AdRect rect)
    {
        sdk.record.Call(new AdCall(format, "Show", placementId, rect));
        if (TakeForShow(consumes: false) is not AdInfo ad)
            return;
        sdk.PutBanner(new ShownBanner(this, rect, ad, closed: () =>
        {
            sdk.TakeBanner(this);
            sdk.OnSdkThread(() => Raise("Closed", l => l.OnAdClosed(placementId)));
        }));
        sdk.OnSdkThread(() => Raise("Shown", l => l.OnAdShown(placementId)));
    }

    public void Hide()
    {
        sdk.record.Call(new AdCall(format, "Hide", placementId));
        sdk.TakeBanner(this);
    }

    private protected override void OnDisposed() => sdk.TakeBanner(this);
}
