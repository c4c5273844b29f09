
namespace Match3.Content;

/// <summary>
/// The advertising scene: one persistent object with the start-up component, the ad facade, the
/// ad accounting, the report client and the ad SDK component with its three ad units, configured
/// for the desktop, and under it the statistics panel (hidden until the game shows it). Its parts
/// are wired to each other here, once, by the layer they make up (<see cref="AdLayer.Compose"/>).
/// </summary>
public static class SdkScene
{
    public const string Name = "Sdk";

    /// <summary>The analytics key of the desktop build.</summary>
    public const string AnalyticsKey = "match3-desktop-analytics";

    public const string InterstitialPlacement = "2345286169987683";
    public const string BannerPlacement = "2345286169987684";

    public static void Build()
    {
        var ads = new GameObject("Sdk");
        Sdk sdk = ads.AddComponent<Sdk>();
        TobidSdk tobid = ads.AddComponent<TobidSdk>();
        tobid.IntersititialAdId = InterstitialPlacement;
        tobid.BannerAdId = BannerPlacement;
        TobidReward rewarded = ads.AddComponent<TobidReward>();
        TobidIntersititial interstitial = ads.AddComponent<TobidIntersititial>();
        TobidBanner banner = ads.AddComponent<TobidBanner>();
        sdk.adsSdk = tobid;

        SimpleSdkManager facade = ads.AddComponent<SimpleSdkManager>();
        facade.adSoltManager = AdSlotSettings.Create();
        facade.analyticsKey = AnalyticsKey;
        AdManager accounting = ads.AddComponent<AdManager>();
        // The report client, which the facade takes from its own object at start-up when reporting is on.
        NetManager reports = ads.AddComponent<NetManager>();

        // The statistics panel waits hidden until the game shows it; the layer registers it now, so the game finds it.
        VipPanel panel = VipPanelContent.Build(ads.transform).AddComponent<VipPanel>();
        panel.gameObject.SetActive(false);

        AdLayer.Compose(facade, accounting, tobid, rewarded, interstitial, banner, reports, panel);
    }
}
