namespace Platform.Ads;

/// <summary>The analytics SDK: the app only starts it.</summary>
public interface IAnalyticsSdk
{
    void Start(string appKey, string channelId);
}

/// <summary>The analytics SDK the program runs with; on the desktop a stand-in that logs its start.</summary>
public static class AnalyticsSdk
{
    public static IAnalyticsSdk current { get; set; } = new DesktopAnalytics();

    private static readonly bool _resetRegistered = ProcessState.Register(() => current = new DesktopAnalytics());
}

/// <summary>Logs that analytics started, with the key and channel it was given, and nothing more.</summary>
public sealed class DesktopAnalytics : IAnalyticsSdk
{
    public void Start(string appKey, string channelId) =>
        Log.Debug("Analytics started: app key " + appKey + ", channel " + channelId);
}
