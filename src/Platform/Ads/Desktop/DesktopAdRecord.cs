namespace Platform.Ads.Desktop;

/// <summary>An ad format of the desktop SDK.</summary>
public enum AdFormat
{
    RewardedVideo,
    Interstitial,
    Banner,
}

/// <summary>A load or show that the SDK was asked for; a banner's show carries its rectangle.</summary>
public sealed record AdCall(AdFormat format, string operation, string placementId, AdRect? rect = null);

/// <summary>A listener event as the SDK raised it, the thread it raised it on, and the error an error event carries.</summary>
public sealed record AdEvent(AdFormat format, string name, string placementId, int threadId, AdError? error = null);

/// <summary>
/// What the desktop SDK was handed, for tests that check what the app passed on: the settings,
/// the initialisations, the handles made, every load and show, and the events it raised.
/// Safe to read from any thread.
/// </summary>
public sealed class DesktopAdRecord
{
    private readonly object _gate = new();
    private readonly List<string> _operations = [];
    private readonly List<string> _initialisedAppIds = [];
    private readonly List<AdRequest> _requests = [];
    private readonly List<AdCall> _calls = [];
    private readonly List<AdEvent> _events = [];
    private readonly List<AdWaterfall> _waterfalls = [];

    public bool? debugEnabled { get; private set; }
    public int? userAge { get; private set; }
    public int? ageRestrictedStatus { get; private set; }
    public int? gdprConsentStatus { get; private set; }
    public int? adultStatus { get; private set; }
    public int? personalizedAdvertisingStatus { get; private set; }
    public IReadOnlyDictionary<string, string>? customGroup { get; private set; }
    public CustomDeviceController? customDevice { get; private set; }
    public int permissionRequests { get; private set; }

    /// <summary>The SDK operations called, by name, in call order.</summary>
    public IReadOnlyList<string> operations => Copy(_operations);

    public IReadOnlyList<string> initialisedAppIds => Copy(_initialisedAppIds);

    /// <summary>The requests of the handles made, in order.</summary>
    public IReadOnlyList<AdRequest> requests => Copy(_requests);

    /// <summary>Loads and shows, in order.</summary>
    public IReadOnlyList<AdCall> calls => Copy(_calls);

    public IReadOnlyList<AdEvent> events => Copy(_events);

    /// <summary>The waterfalls of the load requests, in the order the loads started.</summary>
    public IReadOnlyList<AdWaterfall> waterfalls => Copy(_waterfalls);

    /// <summary>How many waterfalls there are, without copying them.</summary>
    public int waterfallCount
    {
        get { lock (_gate) return _waterfalls.Count; }
    }

    internal void Operation(string name)
    {
        lock (_gate)
            _operations.Add(name);
    }

    internal void Setting(string name, Action apply)
    {
        lock (_gate)
        {
            _operations.Add(name);
            apply();
        }
    }

    internal void SetDebug(bool value) => Setting("SetDebugEnabled", () => debugEnabled = value);
    internal void SetAge(int value) => Setting("SetUserAge", () => userAge = value);
    internal void SetAgeRestricted(int value) => Setting("SetAgeRestrictedStatus", () => ageRestrictedStatus = value);
    internal void SetGdpr(int value) => Setting("SetGdprConsentStatus", () => gdprConsentStatus = value);
    internal void SetAdult(int value) => Setting("SetAdultStatus", () => adultStatus = value);
    internal void SetPersonalized(int value) => Setting("SetPersonalizedAdvertisingStatus", () => personalizedAdvertisingStatus = value);
    internal void SetGroup(IReadOnlyDictionary<string, string> value) => Setting("SetCustomGroup", () => customGroup = new Dictionary<string, string>(value));
    internal void SetDevice(CustomDeviceController value) => Setting("SetCustomDeviceController", () => customDevice = value);
    internal void RequestPermissions() => Setting("RequestPermissionIfNecessary", () => permissionRequests++);
    internal void Init(string appId) => Setting("Init", () => _initialisedAppIds.Add(appId));

    internal void Created(AdRequest request)
    {
        lock (_gate)
            _requests.Add(request);
    }

    internal void Call(AdCall call)
    {
        lock (_gate)
            _calls.Add(call);
    }

    internal void Ran(AdWaterfall waterfall)
    {
        lock (_gate)
            _waterfalls.Add(waterfall);
    }

    internal void Raised(AdEvent raised)
    {
        lock (_gate)
            _events.Add(raised);
    }

    private IReadOnlyList<T> Copy<T>(List<T> list)
    {
        lock (_gate)
            return [.. list];
    }
}
