using Platform.Device;

namespace Match3.Desktop.App;

/// <summary>
/// Work the engine's first step would otherwise do on the frame loop, done beforehand on a worker
/// while the window opens. The advertising layer's start reads the device identifier, whose hash
/// loads and sets up the system's cryptography library the first time (a few milliseconds of
/// library loading and symbol lookups); read here, it is a cached value by the first step.
/// </summary>
internal static class AheadOfTheFirstStep
{
    /// <summary>Call once the data folder is chosen: the identifier may be kept there.</summary>
    public static void Run() => _ = SystemInfo.deviceUniqueIdentifier;
}
