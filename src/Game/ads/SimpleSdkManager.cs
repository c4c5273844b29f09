using System.Globalization;
using Platform.Ads;

namespace Match3.Ads;

/// <summary>
/// The advertising layer's entry point, on the persistent ad object beside the ad SDK component.
/// At start-up it picks the configuration of the running app, initialises the SDK with it, applies
/// the configuration's feature preset, starts the accounting (or, in store-build mode, loads a
/// video at once), the analytics and the banner. Afterwards it forwards readiness, load and show
/// requests to the SDK component and handles the rewarded unit's load and close callbacks, which
/// arrive on the frame-loop thread. It reaches the accounting and the panel through its
/// <see cref="AdLayer"/>.
/// </summary>
public sealed class SimpleSdkManager : Component
{
    public const string DiyAdIdKey = "DiyAdId";
    public const string ChannelKey = "channel";

    /// <summary>Seconds of game time from start-up to the accounting's start.</summary>
    public const float InitAdDelay = 3f;

    public static SimpleSdkManager? instance;

    public AdsSDKBase? adsSdk;
    public AdSlotManager? adSoltManager;
    public NetManager? netManager;

    public bool isDebug;
    public bool isTapTap = true;
    public bool isEditAdid = true;
    public bool isVip = true;
    public bool isShowEcpm = true;
    public bool isToast;
    public bool isPost;
    public bool hasBanner = true;

    public string? analyticsKey;

    public string LOG_TAG = "Sdk ";

    public AdData? adData;
    public AdConfig? adConfig;

    private AdLayer? _layer;

    /// <summary>The layer this facade belongs to: it reaches the accounting and the panel there.</summary>
    internal AdLayer layer => _layer ??= AdLayer.current;

    internal void BelongTo(AdLayer layer) => _layer = layer;

    protected override void Awake()
    {
        (_layer ?? AdLayer.current).Take(this);
        SceneManager.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        adsSdk = GetComponent<AdsSDKBase>();
        adConfig = adSoltManager?.GetAdConfig(AppIdentity.identifier);
        if (adsSdk is null)
            return;
        adsSdk.Init(adConfig);
        if (adConfig is null)
            return;
        ChangeFastSdkConfig(this, adConfig.sdkConfig);
        if (isTapTap)
            LoadRewardAd();
        else
            Invoke(InitAd, InitAdDelay);
        if (isEditAdid)
            adsSdk.RewardedAdid = Prefs.GetString(DiyAdIdKey, adsSdk.RewardedAdid);
        if (analyticsKey is { Length: > 10 })
            AnalyticsSdk.current.Start(analyticsKey, adsSdk.RewardedAdid);
        if (hasBanner)
            ShowBanner();
        if (isPost)
            netManager = GetComponent<NetManager>();
    }

    /// <summary>The feature presets: 1 or 2 store build, 4 reporting panel, 8 everything; other codes change nothing.</summary>
    public static void ChangeFastSdkConfig(SimpleSdkManager? sdk, int type)
    {
        if (sdk is null)
            return;
        switch (type)
        {
            case 1:
            case 2:
                Apply(sdk, tapTap: true, editAdid: false, vip: false, showEcpm: false, post: false);
                break;
            case 4:
                Apply(sdk, tapTap: false, editAdid: false, vip: true, showEcpm: false, post: true);
                break;
            case 8:
                Apply(sdk, tapTap: false, editAdid: true, vip: true, showEcpm: true, post: true);
                break;
        }
    }

    private static void Apply(SimpleSdkManager sdk, bool tapTap, bool editAdid, bool vip, bool showEcpm, bool post)
    {
        sdk.isTapTap = tapTap;
        sdk.isEditAdid = editAdid;
        sdk.isVip = vip;
        sdk.isShowEcpm = showEcpm;
        sdk.isPost = post;
    }

    public void LoadRewardAd()
    {
        if (adsSdk is not null && !adsSdk.IsRewardAdReady())
            adsSdk.LoadRewardAd();
    }

    public void ShowBanner()
    {
        if (HasBannerReady())
            adsSdk!.ShowBannerAd("");
        else
            adsSdk?.LoadBannerAd();
    }

    public bool HasBannerReady() => adsSdk is not null && hasBanner && adsSdk.IsBannerAdReady();

    public void LoadBannerAd() => adsSdk?.LoadBannerAd();

    public bool HasRewardAdReady() => adsSdk is not null && adsSdk.IsRewardAdReady();

    public bool HasAutoRewardAdReady() => adsSdk is not null && adsSdk.IsRewardAdReady();

    public void PlayRewardAd(string pos, Action<bool> callBack)
    {
        if (adsSdk is null)
            return;
        if (isDebug)
            Log.Debug(LOG_TAG + adsSdk.RewardedAdid + ") PlayRewardAd ");
        adsSdk.ShowRewardAd(pos, callBack);
    }

    public void PlayAutoRewardAd(string pos, Action<bool> callBack)
    {
        if (adsSdk is null)
            return;
        if (isDebug)
            Log.Debug(LOG_TAG + adsSdk.RewardedAdid + ") PlayAutoRewardAd ");
        adsSdk.ShowAutoRewardAd(pos, callBack);
    }

    public void PlayRewardAd() => adsSdk?.ShowRewardAd("");

    public void PlayAllRewardAd(Action<bool> callBack)
    {
        if (HasRewardAdReady())
            PlayRewardAd("", callBack);
        else if (HasAutoRewardAdReady())
            PlayAutoRewardAd("", callBack);
    }

    /// <summary>Starts the ad accounting.</summary>
    public void InitAd() => layer.accounting?.InitAd();

    /// <summary>A rewarded video has loaded.</summary>
    public void OnAdLoadCallBack()
    {
        if (StatusLine() is Text status)
            status.text = "已加载";
        layer.accounting?.OnRewardLoaded();
    }

    /// <summary>A rewarded video could not be loaded: the accounting says so and tries again later.</summary>
    public void OnAdLoadFailCallBack(string placementId, AdError error)
    {
        if (isDebug)
            Log.Debug(LOG_TAG + " OnAdLoadFailCallBack " + placementId + " " + error);
        layer.accounting?.OnRewardLoadFailed(error.ToString());
    }

    /// <summary>The SDK paid the reward of a video after its close (the close had said it was skipped): the status line tells the truth now.</summary>
    public void OnAdRewardedAfterClose()
    {
        if (isDebug)
            Log.Debug(LOG_TAG + " OnAdRewardedAfterClose");
        if (StatusLine() is Text status)
            status.text = "已完成奖励";
    }

    /// <summary>A rewarded video has closed: status line, eCPM record, report, toast, in this order.</summary>
    public void OnAdsCloseCallBack(bool isReward, double ecpm, int adchannel, string adid)
    {
        if (isDebug)
            Log.Debug(LOG_TAG + " OnAdsCloseCallBack " + (isReward ? "True" : "False"));
        if (StatusLine() is Text status)
            status.text = isReward ? "已完成奖励" : "跳过广告";
        if (layer.panel?.adMessageText is not null && layer.accounting is AdManager accounting)
            accounting.SaveEcpm(ecpm);
        if (isPost && netManager.IsAlive())
            Report(ecpm, adchannel, adid);
        if (!isTapTap && isShowEcpm && isToast)
            AndroidToast.ShowToast("预计本次获得 " + ((float)ecpm / 1000f).ToString("F2", CultureInfo.InvariantCulture) + "米");
    }

    private void Report(double ecpm, int adchannel, string adid)
    {
        adData ??= new AdData();
        adData.ecpm = ecpm.ToString("F2", CultureInfo.InvariantCulture);
        adData.appPlatform = GetAdPlatformName(adchannel);
        adData.adId = adid;
        Log.Debug("adData.sonChannel " + adData.sonChannel);
        adData.sonChannel = Prefs.GetString(ChannelKey, adConfig?.channelName ?? string.Empty);
        Log.Debug("adConfig.channelName " + adConfig?.channelName);
        netManager!.SendJSONRequest(adData);
    }

    /// <summary>The short name of the ad network a report names; unknown ids as their decimal text.</summary>
    public static string GetAdPlatformName(int adchannel) => adchannel switch
    {
        9 => "Sigmob",
        13 => "chuanshanjia",
        16 => "tenxun",
        19 => "kuaishou",
        21 => "baidu",
        22 => "gromore",
        _ => adchannel.ToString(CultureInfo.InvariantCulture),
    };

    public void OnAdError(string errorCode, string errorMessage)
    {
        if (isDebug)
            Log.Error(LOG_TAG + " (" + errorCode + ")" + errorMessage);
    }

    private Text? StatusLine() => layer.panel?.adStatusText is Text line && line.IsAlive() ? line : null;
}
