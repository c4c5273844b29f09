using System.Collections;
using System.Globalization;
using Platform.Ads;

namespace Match3.Ads;

/// <summary>
/// The ad SDK component over the mediation SDK: initialises it once with the configuration's
/// application id and slots and with the built-in privacy and device parameters, and maps the
/// rewarded, interstitial and banner operations onto the three ad units of its own object, always
/// with the placement ids of the base's fields. Interstitials share the rewarded videos' cooldown deadline.
/// </summary>
public sealed class TobidSdk : AdsSDKBase
{
    /// <summary>The prefix of the ad units' debug lines.</summary>
    public const string PluginName = "ToBid ";

    public TobidReward? tobidReward;
    public TobidBanner? tobidBanner;
    public TobidIntersititial? tobidIntersititial;

    /// <summary>Seconds of cooldown after each interstitial.</summary>
    private readonly float intersititialCd = 58f;

    private AdLayer? _layer;

    /// <summary>The layer this adapter belongs to: it finds the statistics panel there.</summary>
    internal AdLayer layer => _layer ??= AdLayer.current;

    internal void BelongTo(AdLayer layer) => _layer = layer;

    // Fetched as soon as the object is built, so that the facade's first loads already reach the units.
    protected override void Awake()
    {
        _layer ??= AdLayer.current;
        FetchUnits();
    }

    protected override void Start() => FetchUnits();

    private void FetchUnits()
    {
        tobidReward ??= GetComponent<TobidReward>();
        tobidBanner ??= GetComponent<TobidBanner>();
        tobidIntersititial ??= GetComponent<TobidIntersititial>();
    }

    public override void Init(AdConfig? adConfig)
    {
        base.Init(adConfig);
        if (adConfig is null)
            return;
        AppInfo app = Util.GetAppInfo();
        app.appId = adConfig.AppID;
        app.slotIds = [.. adConfig.adSlots];
        StartSequence(AsyncLoading(app));
    }

    public IEnumerator AsyncLoading(AppInfo appinfo)
    {
        adInitialized(appinfo);
        yield return null;
    }

    /// <summary>Applies the parameters and initialises the SDK; an SDK error ends it early, logged, and the game goes on without ads.</summary>
    public void adInitialized(AppInfo app)
    {
        try
        {
            IMediationSdk sdk = MediationSdk.current ?? throw new InvalidOperationException("No ad mediation SDK is installed.");
            sdk.SetDebugEnabled(isDebug);
            setupForeignParams(app);
            Log.Debug("初始化ID " + app.appId + "\n" + app.slotIds);
            sdk.Init(app.appId);
            sdk.RequestPermissionIfNecessary();
        }
        catch (Exception ex)
        {
            Log.Debug("adInitialized error: " + ex);
        }
    }

    public void setupForeignParams(AppInfo app)
    {
        IMediationSdk sdk = MediationSdk.current ?? throw new InvalidOperationException("No ad mediation SDK is installed.");
        sdk.SetUserAge(app.age);
        sdk.SetAgeRestrictedStatus(MapStatus(app.ageStatus));
        sdk.SetGdprConsentStatus(MapStatus(app.consentStatus));
        sdk.SetAdultStatus(MapStatus(app.useAdultStatus));
        if (app.customGroup is not null)
            sdk.SetCustomGroup(ParseCustomGroup(app.customGroup));
        if (app.customDevice is CustomDevice device)
        {
            sdk.SetCustomDeviceController(new CustomDeviceController(
                canUsePhoneState: device.isCanUsePhoneState,
                canUseLocation: device.isCanUseLocation,
                canUseAndroidId: device.isCanUseAndroidId,
                canUseIdfa: device.isCanUseIdfa,
                location: device.customLocation is null ? null : ParseLocation(device.customLocation),
                imei: device.customImei,
                androidId: device.customAnroidId,
                oaid: device.customOaid,
                idfa: device.customIdfa));
        }
        sdk.SetPersonalizedAdvertisingStatus(MapStatus(app.personalizedAdvertisingStatus));
    }

    /// <summary>1 and 2 pass; anything else is 0, not stated.</summary>
    public static int MapStatus(int code) => code is 1 or 2 ? code : 0;

    /// <summary>"key-value" pieces joined by commas; a piece without exactly one dash is skipped, and a repeated key keeps its last value.</summary>
    public static Dictionary<string, string> ParseCustomGroup(string text)
    {
        var group = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string piece in text.Split(','))
        {
            string[] parts = piece.Split('-');
            if (parts.Length == 2)
                group[parts[0]] = parts[1];
        }
        return group;
    }

    /// <summary>"longitude,latitude" in decimal degrees; null unless both parse as finite numbers.</summary>
    public static GeoLocation? ParseLocation(string text)
    {
        string[] parts = text.Split(',');
        if (parts.Length >= 2 && TryNumber(parts[0], out double longitude) && TryNumber(parts[1], out double latitude))
            return new GeoLocation(longitude, latitude);
        return null;
    }

    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    public override bool IsRewardAdReady() => tobidReward is not null && tobidReward.Ready(RewardedAdid);

    public override void LoadRewardAd()
    {
        if (tobidReward is not null && !IsRewardAdReady())
            tobidReward.Load(RewardedAdid);
    }

    public override void ShowRewardAd(string pos, Action<bool> callBack)
    {
        if (IsRewardAdReady())
            tobidReward!.Show(RewardedAdid, callBack);
        else
            tobidReward?.Load(RewardedAdid);
    }

    public override bool IsInterstitialAdReady() => tobidIntersititial is not null && tobidIntersititial.Ready(IntersititialAdId);

    public override void LoadInterstitialAd()
    {
        if (!IsInterstitialAdReady())
            tobidIntersititial?.Load(IntersititialAdId);
    }

    /// <summary>Shows a ready interstitial unless the shared cooldown runs, and starts its own 58 s cooldown.</summary>
    public override void ShowInterstitialAd(string pos)
    {
        if (!IsInterstitialAdReady())
        {
            tobidIntersititial?.Load(IntersititialAdId);
            return;
        }
        if (SaveTime.LoadTime() > 0f)
            return;
        tobidIntersititial!.Show(IntersititialAdId);
        SaveTime.SaveTimes(intersititialCd);
    }

    public override bool IsBannerAdReady() => tobidBanner is not null && tobidBanner.Ready(BannerAdId);

    public override void LoadBannerAd()
    {
        if (!IsBannerAdReady())
            tobidBanner?.Load(BannerAdId);
    }

    public override void ShowBannerAd(string pos)
    {
        if (IsBannerAdReady())
            tobidBanner!.Show(BannerAdId);
        else
            tobidBanner?.Load(BannerAdId);
    }

    public override void HideBannerAd(string pos) => tobidBanner?.Hide(BannerAdId);

    public override void RemoveBannerAd(string pos) => tobidBanner?.Remove(BannerAdId);

    /// <summary>Shows the rewarded placement on the statistics panel, then loads a video.</summary>
    public void LoadAd()
    {
        layer.panel?.UpdateAdText();
        LoadRewardAd();
    }
}
