using System.Globalization;
using Platform.Ads;
using Platform.Ads.Desktop;

namespace Match3.Ads;

/// <summary>
/// The tester's ad inspector, as a model the window draws: every ad unit of the running
/// configuration with its placement id, state and last events; each load request's waterfall;
/// the privacy and device switches as the SDK received them; the log of every ad event of the run
/// (SDK calls and events, and the reports sent with their answers), newest first, with an export
/// to a JSON Lines file; actions to load and show each unit through the layer, as the game's own
/// calls go; and the desktop SDK's scenario, changed live. It listens from the moment its layer is
/// composed, on the frame-loop thread (report lines may come from elsewhere: the log is locked).
/// </summary>
public sealed class AdInspector
{
    /// <summary>How many of a unit's events the unit's row keeps.</summary>
    public const int UnitEventCount = 4;

    private static AdInspector? _listening;

    // The log's sinks outlive an engine reset, so the inspector that listened stops with it.
    private static readonly bool _resetRegistered = ProcessState.Register(StopListening);

    private readonly object _gate = new();
    private readonly List<AdInspectorEntry> _log = [];
    private readonly Dictionary<(AdFormat, string), (AdUnitState state, string? error)> _states = [];
    private readonly AdLayer _layer;
    private readonly AdInspectorReportLines _reports;
    private DesktopMediationSdk? _sdk;

    internal AdInspector(AdLayer layer)
    {
        _layer = layer;
        _reports = new AdInspectorReportLines(this);
    }

    /// <summary>Whether the inspector is open over the game; the game stands still meanwhile.</summary>
    public bool isOpen => GamePause.IsPausedBy(PauseCause.AdInspector);

    /// <summary>Opens the inspector over whatever runs: the game pauses with a cause of its own, so it loses nothing.</summary>
    public void Open() => GamePause.Set(PauseCause.AdInspector, true);

    public void Close() => GamePause.Set(PauseCause.AdInspector, false);

    public void Toggle()
    {
        if (isOpen)
            Close();
        else
            Open();
    }

    /// <summary>The desktop SDK it watches, or null when another SDK is installed.</summary>
    public DesktopMediationSdk? sdk => _sdk;

    /// <summary>The path of the last export, to show the tester; null before the first.</summary>
    public string? lastExportPath { get; private set; }

    /// <summary>The last thing an action said (a refused show, an export's path), for the window's message line.</summary>
    public string? message { get; private set; }

    public int logCount
    {
        get { lock (_gate) return _log.Count; }
    }

    /// <summary>Every ad event of the run so far, newest first.</summary>
    public IReadOnlyList<AdInspectorEntry> log
    {
        get
        {
            lock (_gate)
            {
                var newestFirst = new List<AdInspectorEntry>(_log);
                newestFirst.Reverse();
                return newestFirst;
            }
        }
    }

    /// <summary>The load requests' waterfalls, newest first.</summary>
    public IReadOnlyList<AdWaterfall> waterfalls
    {
        get
        {
            if (_sdk is null)
                return [];
            var newestFirst = new List<AdWaterfall>(_sdk.record.waterfalls);
            newestFirst.Reverse();
            return newestFirst;
        }
    }

    /// <summary>The rewarded, interstitial and banner units, with the placement ids in use.</summary>
    public IReadOnlyList<AdInspectorUnit> units =>
    [
        Unit(AdFormat.RewardedVideo, "rewarded", adapter?.RewardedAdid),
        Unit(AdFormat.Interstitial, "interstitial", adapter?.IntersititialAdId),
        Unit(AdFormat.Banner, "banner", adapter?.BannerAdId),
    ];

    public AdInspectorUnit UnitOf(AdFormat format) => units.First(u => u.format == format);

    /// <summary>The privacy and device switches as the SDK received them; "not set" for one it was never given.</summary>
    public IReadOnlyList<(string name, string value)> privacy
    {
        get
        {
            if (_sdk is null)
                return [("SDK", "not the desktop SDK")];
            DesktopAdRecord r = _sdk.record;
            var lines = new List<(string, string)>
            {
                ("SDK version", _sdk.GetVersion()),
                ("app id", r.initialisedAppIds.Count > 0 ? r.initialisedAppIds[^1] : "not initialised"),
                ("debug logging", Text(r.debugEnabled)),
                ("user age", r.userAge?.ToString(CultureInfo.InvariantCulture) ?? "not set"),
                ("age restricted (COPPA)", Status(r.ageRestrictedStatus)),
                ("GDPR consent", Status(r.gdprConsentStatus)),
                ("adult", Status(r.adultStatus)),
                ("personalised ads", Status(r.personalizedAdvertisingStatus)),
                ("custom group", r.customGroup is null ? "not set" : r.customGroup.Count == 0 ? "empty" : string.Join(", ", r.customGroup.Select(p => p.Key + "=" + p.Value))),
                ("permission requests", r.permissionRequests.ToString(CultureInfo.InvariantCulture)),
            };
            if (r.customDevice is CustomDeviceController d)
            {
                lines.Add(("phone state", Text(d.canUsePhoneState)));
                lines.Add(("location", Text(d.canUseLocation) + (d.location is GeoLocation at ? FormattableString.Invariant($" ({at.longitude}, {at.latitude})") : "")));
                lines.Add(("Android id", Text(d.canUseAndroidId) + Given(d.androidId)));
                lines.Add(("IDFA", Text(d.canUseIdfa) + Given(d.idfa)));
                lines.Add(("IMEI", string.IsNullOrEmpty(d.imei) ? "not set" : d.imei));
                lines.Add(("OAID", string.IsNullOrEmpty(d.oaid) ? "not set" : d.oaid));
            }
            else
            {
                lines.Add(("device controller", "not set"));
            }
            return lines;
        }
    }

    /// <summary>The scenario in use, or null while the SDK runs on its defaults.</summary>
    public AdScenario? scenario => _sdk?.scenario;

    /// <summary>The share of load requests that fill, changed live.</summary>
    public double fillRate
    {
        get => _sdk?.settings.fillRate ?? 0;
        set
        {
            if (_sdk is null)
                return;
            _sdk.settings.fillRate = Math.Clamp(value, 0, 1);
            Note(FormattableString.Invariant($"fill rate set to {_sdk.settings.fillRate:0.##}"));
        }
    }

    /// <summary>The load latency's low end and, for a range, its high end (seconds).</summary>
    public (float min, float? max) latency => _sdk is null ? (0f, null) : (_sdk.settings.loadLatencySeconds, _sdk.settings.loadLatencyMaxSeconds);

    public void SetLatency(float min, float? max = null)
    {
        if (_sdk is null)
            return;
        _sdk.settings.loadLatencySeconds = Math.Max(0f, min);
        _sdk.settings.loadLatencyMaxSeconds = max is float high && high > _sdk.settings.loadLatencySeconds ? high : null;
        Note("latency set to " + LatencyText(_sdk.settings.loadLatencySeconds, _sdk.settings.loadLatencyMaxSeconds));
    }

    /// <summary>Puts a scenario (a preset, say) in use from the next load on.</summary>
    public void UseScenario(AdScenario scenario)
    {
        if (_sdk is null)
            return;
        _sdk.UseScenario(scenario);
        Note("scenario " + scenario.name);
    }

    /// <summary>Loads a unit's placement through the adapter, as the game's own loads go.</summary>
    public void Load(AdFormat format)
    {
        AdsSDKBase? ads = adapter;
        if (ads is null)
        {
            Note("the advertising layer has not started");
            return;
        }
        switch (format)
        {
            case AdFormat.RewardedVideo when ads.IsRewardAdReady():
            case AdFormat.Interstitial when ads.IsInterstitialAdReady():
            case AdFormat.Banner when ads.IsBannerAdReady():
                Note(UnitOf(format).label + " is ready already");
                return;
            case AdFormat.RewardedVideo:
                ads.LoadRewardAd();
                break;
            case AdFormat.Interstitial:
                ads.LoadInterstitialAd();
                break;
            default:
                ads.LoadBannerAd();
                break;
        }
    }

    /// <summary>
    /// Shows a unit's loaded ad: the rewarded video through the facade (its close reaches the
    /// accounting and the report as a game's video does), the interstitial full-window, the banner
    /// in its computed place. A unit with nothing ready is not asked; the message says so.
    /// </summary>
    public void Show(AdFormat format)
    {
        AdsSDKBase? ads = adapter;
        SimpleSdkManager? facade = _layer.facade;
        if (ads is null || facade is null)
        {
            Note("the advertising layer has not started");
            return;
        }
        switch (format)
        {
            case AdFormat.RewardedVideo when facade.HasRewardAdReady():
                facade.PlayRewardAd("", rewarded => Note("rewarded callback: " + (rewarded ? "True" : "False")));
                break;
            case AdFormat.Interstitial when ads.IsInterstitialAdReady():
                // A tester's show: straight to the unit, past the cooldown the game's own shows share.
                if (ads is TobidSdk tobid && tobid.tobidIntersititial is TobidIntersititial unit)
                    unit.Show(tobid.IntersititialAdId);
                else
                    ads.ShowInterstitialAd("");
                break;
            case AdFormat.Banner when ads.IsBannerAdReady():
                ads.ShowBannerAd("");
                break;
            default:
                Note(UnitOf(format).label + " has nothing ready to show: load it first");
                break;
        }
    }

    public void HideBanner() => adapter?.HideBannerAd("");

    /// <summary>Writes the whole log, oldest first, as JSON Lines into <paramref name="folder"/> (the logs folder beside the saved data by default); returns the file's path.</summary>
    public string Export(string? folder = null)
    {
        List<AdInspectorEntry> oldestFirst;
        lock (_gate)
            oldestFirst = [.. _log];
        string path = AdInspectorExport.Write(oldestFirst, folder ?? LogFolder(), DateTimeOffset.Now);
        lastExportPath = path;
        message = "exported " + oldestFirst.Count.ToString(CultureInfo.InvariantCulture) + " events to " + path;
        Log.Debug("Ad inspector: " + message);
        return path;
    }

    /// <summary>The logs folder beside the saved data in use (the program's is <see cref="DataPaths.LogFolder"/>).</summary>
    public static string LogFolder() =>
        Path.GetDirectoryName(Prefs.store.FilePath) is string data && data.Length > 0 ? Path.Combine(data, "logs") : DataPaths.LogFolder;

    /// <summary>A network's answer in a waterfall, as the inspector writes it.</summary>
    public static string ResultText(WaterfallStep step) => step.result switch
    {
        WaterfallResult.Fill => "fill",
        WaterfallResult.NoFill => "no fill",
        _ => "error " + step.error,
    };

    public static string LatencyText(float min, float? max) =>
        max is float high ? FormattableString.Invariant($"{min:0.##}-{high:0.##} s") : FormattableString.Invariant($"{min:0.##} s");

    /// <summary>Starts listening to the SDK in use and to the log's report lines; the inspector that listened before stops.</summary>
    internal void Listen()
    {
        _listening?.Stop();
        _listening = this;
        _sdk = MediationSdk.desktop;
        if (_sdk is not null)
        {
            _sdk.delivered += OnDelivered;
            _sdk.called += OnCalled;
        }
        Log.AddSink(_reports);
    }

    private static void StopListening()
    {
        _listening?.Stop();
        _listening = null;
    }

    private void Stop()
    {
        if (_sdk is not null)
        {
            _sdk.delivered -= OnDelivered;
            _sdk.called -= OnCalled;
        }
        Log.RemoveSink(_reports);
    }

    private AdsSDKBase? adapter => _layer.facade?.adsSdk;

    private AdInspectorUnit Unit(AdFormat format, string label, string? placementId)
    {
        string id = placementId ?? "";
        AdUnitState state;
        string? error;
        List<AdInspectorEntry> last;
        lock (_gate)
        {
            (state, error) = _states.TryGetValue((format, id), out var known) ? known : (AdUnitState.NotLoaded, null);
            last = [.. _log.Where(e => e.format == format && e.placementId == id).TakeLast(UnitEventCount).Reverse()];
        }
        bool ready = _sdk is not null && _sdk.GetCacheAdInfos(id).Count > 0;
        if (IsOnScreen(format, id))
            state = AdUnitState.Showing;
        else if (state == AdUnitState.Showing)
            state = ready ? AdUnitState.Ready : AdUnitState.NotLoaded;
        else if (state == AdUnitState.Ready && !ready)
            state = AdUnitState.NotLoaded;
        AdWaterfall? waterfall = waterfalls.FirstOrDefault(w => w.format == format && w.placementId == id);
        return new AdInspectorUnit(format, label, id, state, state == AdUnitState.Failed ? error : null, last, waterfall);
    }

    private bool IsOnScreen(AdFormat format, string placementId)
    {
        if (_sdk is null)
            return false;
        if (format == AdFormat.Banner)
            return _sdk.banners.Any(b => b.handle.request.placementId == placementId);
        return _sdk.fullWindowAd is FullWindowAd ad && ad.format == format && ad.ad.placementId == placementId;
    }

    private void OnCalled(AdCall call)
    {
        string kind = call.operation switch
        {
            "Load" => "load",
            "Show" => "show request",
            "Hide" => "hide",
            _ => "dispose",
        };
        string detail = call.rect is AdRect r ? FormattableString.Invariant($"in ({r.x}, {r.y}, {r.width} x {r.height})") : "";
        lock (_gate)
        {
            // A load of a ready placement only reports it again: it keeps showing ready.
            if (call.operation == "Load" && !(_states.TryGetValue((call.format, call.placementId), out var known) && known.state == AdUnitState.Ready))
                _states[(call.format, call.placementId)] = (AdUnitState.Loading, null);
            else if (call.operation == "Dispose")
                _states[(call.format, call.placementId)] = (AdUnitState.NotLoaded, null);
        }
        Add(kind, call.format, call.placementId, detail);
    }

    private void OnDelivered(AdEvent raised)
    {
        AdWaterfall? waterfall = null;
        string detail = "";
        string kind;
        AdUnitState? state = null;
        switch (raised.name)
        {
            case "Loaded":
                kind = "fill";
                state = AdUnitState.Ready;
                waterfall = LastWaterfall(raised);
                if (_sdk?.GetCacheAdInfos(raised.placementId).LastOrDefault() is AdInfo ad)
                    detail = FormattableString.Invariant($"{ad.networkName}, eCPM {ad.eCPM}");
                break;
            case "LoadError":
                kind = "error";
                state = AdUnitState.Failed;
                waterfall = LastWaterfall(raised);
                detail = "load failed: " + raised.error;
                break;
            case "ShowError":
                kind = "error";
                state = AdUnitState.Failed;
                detail = "show failed: " + raised.error;
                break;
            case "VideoError":
                kind = "error";
                detail = "video failed: " + raised.error;
                break;
            case "Shown":
                kind = "show";
                state = AdUnitState.Showing;
                break;
            case "Clicked":
                kind = "click";
                break;
            case "Rewarded":
                kind = "reward";
                break;
            case "Closed":
                kind = "close";
                state = AdUnitState.NotLoaded;
                break;
            case "VideoEnded":
                kind = "video ended";
                break;
            case "VideoSkipped":
                kind = "skip";
                break;
            default:
                kind = raised.name;
                break;
        }
        if (state is AdUnitState next)
        {
            lock (_gate)
                _states[(raised.format, raised.placementId)] = (next, next == AdUnitState.Failed ? raised.error?.ToString() : null);
        }
        Add(kind, raised.format, raised.placementId, detail, raised.error, waterfall);
    }

    private AdWaterfall? LastWaterfall(AdEvent raised) =>
        _sdk?.record.waterfalls.LastOrDefault(w => w.format == raised.format && w.placementId == raised.placementId);

    private void Note(string text)
    {
        message = text;
        Add("inspector", null, "", text);
    }

    internal void Add(string kind, AdFormat? format, string placementId, string detail, AdError? error = null, AdWaterfall? waterfall = null)
    {
        var entry = new AdInspectorEntry(DateTimeOffset.Now, Platform.Loop.Time.realTimeAsDouble, kind, format, placementId, detail, error, waterfall);
        lock (_gate)
            _log.Add(entry);
    }

    private static string Text(bool? value) => value switch
    {
        true => "on",
        false => "off",
        null => "not set",
    };

    /// <summary>A value the SDK is to report instead of the device's own, in brackets; nothing when none was given.</summary>
    private static string Given(string? value) => string.IsNullOrEmpty(value) ? "" : " (" + value + ")";

    private static string Status(int? status) => status switch
    {
        null => "not set",
        0 => "0 (not stated)",
        _ => status.Value.ToString(CultureInfo.InvariantCulture),
    };
}
