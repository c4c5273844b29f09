namespace Platform.Ads.Desktop;

/// <summary>
/// The program's own ad mediation SDK, built to behave like a phone's: loads take time, may not
/// fill and fail before initialisation; each fill is served by a drawn network at a drawn eCPM; a
/// rewarded video plays full-window and pays its reward at its end; a banner sits in a rectangle.
/// Its listener events are raised on a thread of its own, as a real binding's are, and the binding
/// hands them to the frame loop (<see cref="MainThread"/>) before any listener runs.
/// What is on the screen (<see cref="fullWindowAd"/>, <see cref="banners"/>) is for the window to
/// draw and for the player (or a test) to act on.
/// </summary>
public sealed class DesktopMediationSdk : IMediationSdk, IDisposable
{
    public const string Version = "1.0.0-desktop";

    private readonly object _gate = new();
    private readonly SdkWorker _worker = new();
    private readonly List<ShownBanner> _banners = [];
    private readonly List<IAdHandle> _handles = [];
    private Random? _random;
    private int _loadCount;

    public DesktopMediationSdk(DesktopAdSettings? settings = null) => this.settings = settings ?? new DesktopAdSettings();

    public DesktopAdSettings settings { get; }

    public DesktopAdRecord record { get; } = new();

    public bool isInitialised { get; private set; }

    public bool isDisposed { get; private set; }

    /// <summary>The rewarded video or interstitial covering the window, or null.</summary>
    public FullWindowAd? fullWindowAd { get; private set; }

    /// <summary>The banners on the screen, oldest first.</summary>
    public IReadOnlyList<ShownBanner> banners
    {
        get { lock (_gate) return [.. _banners]; }
    }

    /// <summary>Fills <paramref name="into"/> with the banners on the screen, oldest first, without allocating.</summary>
    public void GetBanners(List<ShownBanner> into)
    {
        into.Clear();
        lock (_gate)
            into.AddRange(_banners);
    }

    /// <summary>The id of the SDK's event thread, once it has run.</summary>
    public int eventThreadId => _worker.threadId;

    /// <summary>
    /// Waits until the SDK's thread has raised every event due (loads with their latency included),
    /// so that they wait in the frame loop's queue; false when that took longer than <paramref name="timeout"/>.
    /// </summary>
    public bool Settle(TimeSpan? timeout = null) => _worker.Settle(timeout ?? TimeSpan.FromSeconds(10));

    public string GetVersion() => Version;

    public void SetDebugEnabled(bool enabled)
    {
        Fail("SetDebugEnabled");
        record.SetDebug(enabled);
    }

    public void SetUserAge(int age)
    {
        Fail("SetUserAge");
        record.SetAge(age);
    }

    public void SetAgeRestrictedStatus(int status) => record.SetAgeRestricted(Status("SetAgeRestrictedStatus", status));

    public void SetGdprConsentStatus(int status) => record.SetGdpr(Status("SetGdprConsentStatus", status));

    public void SetAdultStatus(int status) => record.SetAdult(Status("SetAdultStatus", status));

    public void SetPersonalizedAdvertisingStatus(int status) => record.SetPersonalized(Status("SetPersonalizedAdvertisingStatus", status));

    public void SetCustomGroup(IReadOnlyDictionary<string, string> group)
    {
        ArgumentNullException.ThrowIfNull(group);
        Fail("SetCustomGroup");
        record.SetGroup(group);
    }

    public void SetCustomDeviceController(CustomDeviceController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        Fail("SetCustomDeviceController");
        record.SetDevice(controller);
    }

    public void Init(string appId)
    {
        Fail("Init");
        if (string.IsNullOrEmpty(appId))
            throw new AdSdkException("Init needs an application id.");
        record.Init(appId);
        isInitialised = true;
    }

    public void RequestPermissionIfNecessary()
    {
        Fail("RequestPermissionIfNecessary");
        record.RequestPermissions();
    }

    public IReadOnlyList<AdInfo> GetCacheAdInfos(string placementId)
    {
        lock (_gate)
        {
            var cached = new List<AdInfo>();
            foreach (IAdHandle handle in _handles)
                if (handle.request.placementId == placementId && handle.IsReady() && handle.GetAdInfo() is AdInfo info)
                    cached.Add(info);
            return cached;
        }
    }

    public bool HasCachedAd(string placementId)
    {
        lock (_gate)
        {
            foreach (IAdHandle handle in _handles)
                if (handle.request.placementId == placementId && handle.IsReady() && handle.GetAdInfo() is not null)
                    return true;
            return false;
        }
    }

    public IRewardVideoAd CreateRewardVideoAd(AdRequest request) => Track(new DesktopRewardVideoAd(this, request));

    public IInterstitialAd CreateInterstitialAd(AdRequest request) => Track(new DesktopInterstitialAd(this, request));

    public IBannerAd CreateBannerAd(AdRequest request) => Track(new DesktopBannerAd(this, request));

    /// <summary>Stops the event thread; events not yet handed over are dropped.</summary>
    public void Dispose()
    {
        isDisposed = true;
        _worker.Dispose();
        if (fullWindowAd is not null)
        {
            fullWindowAd = null;
            GamePause.Set(PauseCause.FullWindowAd, false);
        }
    }

    private T Track<T>(T handle) where T : IAdHandle
    {
        ArgumentNullException.ThrowIfNull(handle.request);
        record.Created(handle.request);
        lock (_gate)
            _handles.Add(handle);
        return handle;
    }

    /// <summary>Runs <paramref name="work"/> on the SDK's thread after <paramref name="delaySeconds"/>.</summary>
    internal void OnSdkThread(Action work, double delaySeconds = 0) => _worker.Post(work, delaySeconds);

    /// <summary>
    /// Raises a listener event on the SDK's thread, the way the phone SDK does, and hands it to the
    /// frame loop: this hand-off is the binding's, so every listener runs on the frame-loop thread.
    /// <paramref name="afterOnMainThread"/> runs there right after the listener.
    /// </summary>
    internal void Raise<TListener>(AdFormat format, string name, string placementId, TListener? listener, Action<TListener> call, Action? afterOnMainThread = null, AdError? error = null)
        where TListener : class
    {
        var raised = new AdEvent(format, name, placementId, Environment.CurrentManagedThreadId, error);
        record.Raised(raised);
        MainThread.Post(() =>
        {
            if (isDisposed)
                return;
            delivered?.Invoke(raised);
            if (listener is not null)
                call(listener);
            afterOnMainThread?.Invoke();
        });
    }

    /// <summary>
    /// When a load starts: the waterfall it runs, drawn now so that the same seed and the same calls
    /// give the same waterfalls whatever the threads' timing; its outcome is raised after its latency.
    /// </summary>
    internal AdWaterfall DrawWaterfall(AdFormat format, string placementId)
    {
        lock (_gate)
        {
            _random ??= new Random(settings.seed);
            return DesktopWaterfall.Run(_random, settings, ++_loadCount, format, placementId);
        }
    }

    /// <summary>
    /// Behaves from now on as <paramref name="scenario"/> says, its draws started afresh from its
    /// seed (a scenario without one keeps the seed in use), so a run replays the same ads. The
    /// requests keep their numbering.
    /// </summary>
    public void UseScenario(AdScenario scenario)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        lock (_gate)
        {
            scenario.ApplyTo(settings);
            _random = null;
            this.scenario = scenario;
        }
        Log.Debug("Ad scenario: " + scenario.name);
    }

    /// <summary>The scenario last put in use, or null while the SDK runs on its default settings.</summary>
    public AdScenario? scenario { get; private set; }

    /// <summary>Raised on the frame-loop thread as each listener event is handed over, just before the listener hears it, for the tester's inspector.</summary>
    public event Action<AdEvent>? delivered;

    /// <summary>Raised on the caller's thread (the frame loop) for each load, show, hide and dispose asked of a handle.</summary>
    public event Action<AdCall>? called;

    internal void Called(AdCall call)
    {
        record.Call(call);
        called?.Invoke(call);
    }

    internal bool OpenFullWindow(FullWindowAd ad)
    {
        if (fullWindowAd is not null)
            return false;
        fullWindowAd = ad;
        GamePause.Set(PauseCause.FullWindowAd, true);
        return true;
    }

    /// <summary>On the frame-loop thread, once the closed event was delivered: the game gets its window, time and touches back.</summary>
    internal void EndFullWindow(FullWindowAd ad)
    {
        if (!ReferenceEquals(fullWindowAd, ad))
            return;
        fullWindowAd = null;
        GamePause.Set(PauseCause.FullWindowAd, false);
    }

    internal void PutBanner(ShownBanner banner)
    {
        lock (_gate)
        {
            _banners.RemoveAll(b => ReferenceEquals(b.handle, banner.handle));
            _banners.Add(banner);
        }
    }

    internal void TakeBanner(IBannerAd handle)
    {
        lock (_gate)
            _banners.RemoveAll(b => ReferenceEquals(b.handle, handle));
    }

    internal void Forget(IAdHandle handle)
    {
        lock (_gate)
            _handles.Remove(handle);
    }

    private void Fail(string operation)
    {
        if (settings.failingOperation == operation)
            throw new AdSdkException(operation + " failed in the SDK.");
    }

    private int Status(string operation, int status)
    {
        Fail(operation);
        if (status is < 0 or > 2)
            throw new ArgumentOutOfRangeException(nameof(status), status, operation + " takes 0, 1 or 2.");
        return status;
    }
}
