using Platform.Ads.Desktop;

namespace Platform.Ads;

/// <summary>
/// The ad mediation SDK the program runs with. On a phone this is the vendor's SDK; on the desktop
/// it is the program's own stand-in, installed here by default. Code that only needs the SDK's
/// version (the tester's parameter screen) asks here instead of holding an SDK of its own.
/// </summary>
public static class MediationSdk
{
    /// <summary>The SDK in use, or null while none is installed. Starts as a fresh desktop SDK.</summary>
    public static IMediationSdk? current { get; set; } = new DesktopMediationSdk();

    private static readonly bool _resetRegistered = ProcessState.Register(Reset);

    /// <summary>The SDK's version text, or "" while none is installed.</summary>
    public static string versionText => current?.GetVersion() ?? "";

    /// <summary>The desktop SDK in use, or null when another one (or none) is installed.</summary>
    public static DesktopMediationSdk? desktop => current as DesktopMediationSdk;

    /// <summary>Stops the SDK in use and installs a fresh desktop SDK with default settings.</summary>
    private static void Reset()
    {
        (current as IDisposable)?.Dispose();
        current = new DesktopMediationSdk();
    }
}
