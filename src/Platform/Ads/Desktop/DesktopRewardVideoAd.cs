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
