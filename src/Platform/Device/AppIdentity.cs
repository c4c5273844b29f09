namespace Platform.Device;

/// <summary>
/// What the running app says about itself: its product name, its package identifier and the
/// platform it runs on. The desktop program may set other values at start-up; tests set them,
/// and a reset engine puts the defaults back.
/// </summary>
public static class AppIdentity
{
    public const string defaultProductName = "Match3";

    public const string defaultIdentifier = "com.match3.desktop";

    /// <summary>
    /// The game is an Android game, so the desktop program presents itself as Android by default:
    /// the system's code then takes its phone paths (toasts through the Android bridge stand-in,
    /// which the window can draw). Set a desktop value to see the system off Android.
    /// </summary>
    public const RuntimePlatform defaultPlatform = RuntimePlatform.Android;

    private static volatile string _productName = defaultProductName;
    private static volatile string _identifier = defaultIdentifier;
    private static volatile int _platform = (int)defaultPlatform;
    private static readonly bool _resetRegistered = ProcessState.Register(Reset);

    /// <summary>The human-readable name of the app.</summary>
    public static string productName
    {
        get => _productName;
        set => _productName = value ?? string.Empty;
    }

    /// <summary>The package identifier, such as "com.match3.desktop".</summary>
    public static string identifier
    {
        get => _identifier;
        set => _identifier = value ?? string.Empty;
    }

    public static RuntimePlatform platform
    {
        get => (RuntimePlatform)_platform;
        set => _platform = (int)value;
    }

    /// <summary>The desktop platform of the machine this process actually runs on.</summary>
    public static RuntimePlatform hostPlatform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    private static void Reset()
    {
        productName = defaultProductName;
        identifier = defaultIdentifier;
        platform = defaultPlatform;
    }
}
