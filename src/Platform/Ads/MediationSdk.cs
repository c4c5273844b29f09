namespace Platform.Ads;

/// <summary>
/// The ad mediation SDK the program runs with. On a phone this is the vendor's SDK; on the desktop
/// it is the program's own stand-in. Code that only needs the SDK's version (the tester's
/// parameter screen) asks here instead of holding an SDK of its own.
/// </summary>
public static class MediationSdk
{
    /// <summary>The SDK in use, or null while none is installed.</summary>
    public static IMediationSdk? current { get; set; }

    /// <summary>The SDK's version text, or "" while none is installed.</summary>
    public static string versionText => current?.GetVersion() ?? "";
}

/// <summary>The operations of an ad mediation SDK.</summary>
public interface IMediationSdk
{
    /// <summary>The SDK's version text, as it reports itself.</summary>
    string GetVersion();
}
