using Platform;

namespace Match3;

/// <summary>
/// The advertising scene: one persistent object with the start-up component, the ad facade and the
/// ad accounting, the ad SDK component with its three ad units, configured for the desktop, and the
/// statistics panel (hidden until the game shows it).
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
        ads.AddComponent<TobidReward>();
        ads.AddComponent<TobidIntersititial>();
        ads.AddComponent<TobidBanner>();
        sdk.adsSdk = tobid;

        SimpleSdkManager facade = ads.AddComponent<SimpleSdkManager>();
        facade.adsSdk = tobid;
        facade.adSoltManager = AdSlotSettings.Create();
        facade.analyticsKey = AnalyticsKey;
        ads.AddComponent<AdManager>();
        // The report client, found by the facade at start-up when reporting is on.
        ads.AddComponent<NetManager>();

        // The statistics panel waits hidden until the game shows it; registered now, so the game finds it.
        VipPanel panel = VipPanelContent.Build(ads.transform).AddComponent<VipPanel>();
        panel.gameObject.SetActive(false);
        VipPanel.instance = panel;
    }
}
