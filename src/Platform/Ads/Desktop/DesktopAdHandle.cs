namespace Platform.Ads.Desktop;

/// <summary>
/// What every desktop ad handle shares: one load at a time, with the SDK's latency; a fill drawn
/// on the SDK's thread; the listener attached at the time an event is raised hears it.
/// </summary>
public abstract class DesktopAdHandle<TListener> : IAdHandle where TListener : class, IAdListener
{
    private readonly object _gate = new();
    private volatile TListener? _listener;
    private AdInfo? _ad;
    private bool _ready;
    private bool _loading;
    private bool _disposed;

    private protected DesktopAdHandle(DesktopMediationSdk sdk, AdFormat format, AdRequest request)
    {
        this.sdk = sdk;
        this.format = format;
        this.request = request ?? throw new ArgumentNullException(nameof(request));
    }

    private protected DesktopMediationSdk sdk { get; }

    public AdFormat format { get; }

    public AdRequest request { get; }

    public string placementId => request.placementId;

    public bool isDisposed
    {
        get { lock (_gate) return _disposed; }
    }

    public void SetListener(TListener? listener) => _listener = listener;

    public void Load()
    {
        sdk.Called(new AdCall(format, "Load", placementId));
        bool cached;
        lock (_gate)
        {
            if (_disposed || _loading)
                return;
            _loading = true;
            cached = _ready;
        }
        if (!sdk.isInitialised || cached)
        {
            // Nothing is asked of the networks: the load fails, or the ad already loaded is reported again.
            sdk.OnSdkThread(() => FinishLoad(null), sdk.settings.loadLatencySeconds);
            return;
        }
        AdWaterfall waterfall = sdk.DrawWaterfall(format, placementId);
        sdk.record.Ran(waterfall);
        if (sdk.scenario is not null)
            Log.Debug(waterfall.Describe()); // a tester's scenario run shows its draws in the log

        sdk.OnSdkThread(() => FinishLoad(waterfall), waterfall.latencySeconds);
    }

    public bool IsReady()
    {
        lock (_gate)
            return _ready && !_disposed;
    }

    public AdInfo? GetAdInfo()
    {
        lock (_gate)
            return _ad;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            _ready = false;
        }
        _listener = null;
        sdk.Called(new AdCall(format, "Dispose", placementId));
        OnDisposed();
        sdk.Forget(this);
    }

    private protected virtual void OnDisposed()
    {
    }

    /// <summary>Takes the loaded ad for a show; null (and a show error) when none is ready.</summary>
    private protected AdInfo? TakeForShow(bool consumes)
    {
        AdInfo? ad;
        lock (_gate)
        {
            if (_disposed)
                return null;
            ad = _ready ? _ad : null;
            if (ad is not null && consumes)
                _ready = false;
        }
        if (ad is null)
            ShowFailed("no ad is ready to show");
        return ad;
    }

    /// <summary>Puts back an ad taken for a show that could not open.</summary>
    private protected void GiveBack()
    {
        lock (_gate)
            _ready = !_disposed && _ad is not null;
    }

    private protected void ShowFailed(string why) => ShowFailed(new AdError(-2, why));

    private protected void ShowFailed(AdError error) =>
        sdk.OnSdkThread(() => Raise("ShowError", l => l.OnAdShowError(placementId, error), error: error));

    /// <summary>A show the settings make fail: the show error is raised and the ad stays as it was; false otherwise.</summary>
    private protected bool ForcedShowError()
    {
        if (!sdk.settings.showErrors.TryGetValue(format, out AdError? error) || !IsReady())
            return false;
        ShowFailed(error);
        return true;
    }

    /// <summary>
    /// Shows the loaded ad over the whole window for <paramref name="lengthSeconds"/> (0: no video);
    /// <paramref name="ended"/> runs on the SDK's thread when the video reaches its end.
    /// </summary>
    private protected void ShowFullWindow(float lengthSeconds, float skipAfterSeconds, Action ended)
    {
        sdk.Called(new AdCall(format, "Show", placementId));
        if (ForcedShowError() || TakeForShow(consumes: true) is not AdInfo ad)
            return;
        FullWindowAd? screen = null;
        screen = new FullWindowAd(format, ad, lengthSeconds, skipAfterSeconds,
            ended: () => sdk.OnSdkThread(ended),
            skipped: () => sdk.OnSdkThread(() => Raise("VideoSkipped", l => (l as IVideoAdListener)?.OnVideoSkipped(placementId))),
            closed: () => sdk.OnSdkThread(() => Raise("Closed", l => l.OnAdClosed(placementId), () => sdk.EndFullWindow(screen!))),
            clicked: () => sdk.OnSdkThread(() => Raise("Clicked", l => l.OnAdClicked(placementId))));
        if (!sdk.OpenFullWindow(screen))
        {
            GiveBack();
            ShowFailed("another ad covers the screen");
            return;
        }
        sdk.OnSdkThread(() => Raise("Shown", l => l.OnAdShown(placementId)));
    }

    /// <summary>On the SDK's thread: the event goes to the listener attached now.</summary>
    private protected void Raise(string name, Action<TListener> call, Action? afterOnMainThread = null, AdError? error = null) =>
        sdk.Raise(format, name, placementId, _listener, call, afterOnMainThread, error);

    /// <summary>On the SDK's thread, once the load's latency has passed: the waterfall's outcome (none: no networks were asked).</summary>
    private void FinishLoad(AdWaterfall? waterfall)
    {
        bool cached;
        lock (_gate)
            cached = _ready;
        if (!sdk.isInitialised || (waterfall is null && !cached))
        {
            lock (_gate)
                _loading = false;
            var notReady = new AdError(-1, "the SDK is not initialised");
            Raise("LoadError", l => l.OnAdLoadError(placementId, notReady), error: notReady);
            return;
        }
        AdInfo? fill;
        lock (_gate)
            fill = _ready ? _ad : null;
        fill ??= waterfall?.winner;
        lock (_gate)
        {
            _loading = false;
            if (_disposed)
                return;
            if (fill is not null)
            {
                _ad = fill;
                _ready = true;
            }
        }
        if (fill is not null)
            Raise("Loaded", l => l.OnAdLoaded(placementId));
        else
        {
            AdError error = waterfall?.error ?? sdk.settings.noFillError;
            Raise("LoadError", l => l.OnAdLoadError(placementId, error), error: error);
        }
    }
}
