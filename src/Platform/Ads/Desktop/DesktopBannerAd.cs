/*
 * Puts a loaded banner into the SDK's list of banners on screen and takes it out again on hide,
 * close or dispose, while its listener events are queued on the SDK's worker thread.
 */
namespace Platform.Ads.Desktop;

/// <summary>A banner: shown in a rectangle of the screen until hidden, closed by the player or disposed.</summary>
public sealed class DesktopBannerAd : DesktopAdHandle<IBannerAdListener>, IBannerAd
{
    internal DesktopBannerAd(DesktopMediationSdk sdk, AdRequest request) : base(sdk, AdFormat.Banner, request)
    {
    }

    public void Show(AdRect rect)
    {
        sdk.Called(new AdCall(format, "Show", placementId, rect));
        if (ForcedShowError() || TakeForShow(consumes: false) is not AdInfo ad)
            return;
        // PutBanner drops an entry with the same handle first, so showing again moves the banner
        // instead of stacking a second one.
        sdk.PutBanner(new ShownBanner(this, rect, ad, closed: () =>
        {
            sdk.TakeBanner(this);
            sdk.OnSdkThread(() => Raise("Closed", l => l.OnAdClosed(placementId)));
        }, clicked: () => sdk.OnSdkThread(() => Raise("Clicked", l => l.OnAdClicked(placementId)))));
        sdk.OnSdkThread(() => Raise("Shown", l => l.OnAdShown(placementId)));
    }

    public void Hide()
    {
        sdk.Called(new AdCall(format, "Hide", placementId));
        sdk.TakeBanner(this);
    }

    private protected override void OnDisposed() => sdk.TakeBanner(this);
}
