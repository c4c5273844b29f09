namespace Platform.Ads.Desktop;

/// <summary>An interstitial: a full-window picture that the player closes.</summary>
public sealed class DesktopInterstitialAd : DesktopAdHandle<IInterstitialAdListener>, IInterstitialAd
{
    internal DesktopInterstitialAd(DesktopMediationSdk sdk, AdRequest request) : base(sdk, AdFormat.Interstitial, request)
    {
    }

    public void Show() => ShowFullWindow(0f, 0f, ended: () => { });
}
