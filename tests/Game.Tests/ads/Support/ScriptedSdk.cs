using Platform.Ads;

namespace Match3.Tests.Ads.Support;

/// <summary>
/// An ad mediation SDK whose rewarded videos do what the test says, in the order it says:
/// loads that fill or fail when told (or by themselves at the next frame), and shown videos whose
/// reward, end and close events the test raises, as often and in whatever order it likes. Its
/// events reach the listener on the frame-loop thread, as the SDK binding hands them over.
/// Interstitials and banners never load.
/// </summary>
public sealed class ScriptedSdk : IMediationSdk
{
    public List<ScriptedRewardVideo> videos { get; } = [];

    /// <summary>How loads answer by themselves at the next frame: true fills, false fails, null waits for the test.</summary>
    public bool? loadsFill { get; set; } = true;

    /// <summary>The eCPM (in the SDK's cents) and network of the videos that fill.</summary>
    public int ecpm { get; set; } = 1250;

    public int networkId { get; set; } = 22;

    /// <summary>Installs a scripted SDK in place of the desktop one.</summary>
    public static ScriptedSdk Install()
    {
        var sdk = new ScriptedSdk();
        (MediationSdk.current as IDisposable)?.Dispose();
        MediationSdk.current = sdk;
        return sdk;
    }

    /// <summary>The one rewarded handle the game made.</summary>
    public ScriptedRewardVideo video => Assert.Single(videos);

    public int loads => videos.Sum(v => v.loads);

    public string GetVersion() => "scripted";
    public void SetDebugEnabled(bool enabled) { }
    public void SetUserAge(int age) { }
    public void SetAgeRestrictedStatus(int status) { }
    public void SetGdprConsentStatus(int status) { }
    public void SetAdultStatus(int status) { }
    public void SetPersonalizedAdvertisingStatus(int status) { }
    public void SetCustomGroup(IReadOnlyDictionary<string, string> group) { }
    public void SetCustomDeviceController(CustomDeviceController controller) { }
    public void Init(string appId) { }
    public void RequestPermissionIfNecessary() { }
    public IReadOnlyList<AdInfo> GetCacheAdInfos(string placementId) => [];

    public IRewardVideoAd CreateRewardVideoAd(AdRequest request)
    {
        var video = new ScriptedRewardVideo(this, request);
        videos.Add(video);
        return video;
    }

    public IInterstitialAd CreateInterstitialAd(AdRequest request) => new Silent(request);

    public IBannerAd CreateBannerAd(AdRequest request) => new Silent(request);

    /// <summary>A handle that never loads.</summary>
    private sealed class Silent(AdRequest request) : IInterstitialAd, IBannerAd
    {
        public AdRequest request { get; } = request;
        public void Load() { }
        public bool IsReady() => false;
        public AdInfo? GetAdInfo() => null;
        public void SetListener(IInterstitialAdListener? listener) { }
        public void SetListener(IBannerAdListener? listener) { }
        public void Show() { }
        public void Show(AdRect rect) { }
        public void Hide() { }
        public void Dispose() { }
    }
}

/// <summary>A scripted rewarded-video handle.</summary>
public sealed class ScriptedRewardVideo(ScriptedSdk sdk, AdRequest request) : IRewardVideoAd
{
    private IRewardVideoAdListener? _listener;
    private AdInfo? _ad;
    private bool _ready;

    public AdRequest request { get; } = request;

    private string placementId => request.placementId;

    public int loads { get; private set; }

    public int shows { get; private set; }

    public void SetListener(IRewardVideoAdListener? listener) => _listener = listener;

    public void Load()
    {
        loads++;
        if (sdk.loadsFill is bool fills)
            MainThread.Post(fills ? Fill : FailLoad);
    }

    public bool IsReady() => _ready;

    public AdInfo? GetAdInfo() => _ad;

    public void Show()
    {
        shows++;
        _ready = false;
    }

    public void Dispose() => _listener = null;

    /// <summary>The load filled.</summary>
    public void Fill()
    {
        _ad = new AdInfo(sdk.ecpm, sdk.networkId, "gromore", "load-" + loads, placementId);
        _ready = true;
        _listener?.OnAdLoaded(placementId);
    }

    /// <summary>The load found nothing.</summary>
    public void FailLoad() => _listener?.OnAdLoadError(placementId, new AdError(204, "no ad to fill the request"));

    public void Rewarded() => _listener?.OnAdRewarded(placementId, new RewardInfo(true, "trans-" + shows, "user"));

    public void Ended() => _listener?.OnVideoEnded(placementId);

    public void Closed() => _listener?.OnAdClosed(placementId);
}
