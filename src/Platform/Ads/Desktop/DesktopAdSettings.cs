namespace Platform.Ads.Desktop;

/// <summary>
/// How the desktop ad SDK behaves: how long loads take and how often they fill, what the ads
/// earn and who serves them, how long a video runs and when it may be skipped. Read when a load
/// or a show starts, so a change applies from the next one.
/// </summary>
public sealed class DesktopAdSettings
{
    /// <summary>Real seconds from a load request to its loaded or failed event.</summary>
    public float loadLatencySeconds = 0.8f;

    /// <summary>Share of loads that fill, 0 to 1; the others fail with <see cref="noFillError"/>.</summary>
    public double fillRate = 1.0;

    public AdError noFillError = new(204, "no ad to fill the request");

    /// <summary>The name of an SDK operation (such as "Init" or "SetCustomGroup") that fails with an <see cref="AdSdkException"/>.</summary>
    public string? failingOperation;

    /// <summary>The eCPM range of the ads served, in the SDK's integer unit (cents), both ends included.</summary>
    public int minEcpm = 300;
    public int maxEcpm = 3000;

    /// <summary>The networks that serve, by the SDK's network id; each fill draws one.</summary>
    public int[] networkIds = [9, 13, 16, 19, 21, 22, 11];

    /// <summary>Length of a rewarded video, in seconds.</summary>
    public float videoSeconds = 15f;

    /// <summary>Seconds into a rewarded video after which it may be skipped (without the reward).</summary>
    public float skipAfterSeconds = 5f;

    /// <summary>What a reward event's information says of the reward (a network's server check may refuse it).</summary>
    public bool rewardGranted = true;

    /// <summary>Seed of the draws (fill, network, eCPM); the same seed gives the same ads.</summary>
    public int seed = Environment.TickCount;
}
