namespace Platform.Ads.Desktop;

/// <summary>
/// How the desktop ad SDK behaves: how long loads take and how often they fill, what the ads
/// earn and who serves them in which order, which errors it forces, how long a video runs and
/// when it may be skipped. Read when a load or a show starts, so a change applies from the next one.
/// A tester sets them through an <see cref="AdScenario"/>.
/// </summary>
public sealed class DesktopAdSettings
{
    /// <summary>Real seconds from a load request to its loaded or failed event (the low end when <see cref="loadLatencyMaxSeconds"/> is set).</summary>
    public float loadLatencySeconds = 0.8f;

    /// <summary>The high end of the load latency, drawn per request; null for a fixed latency.</summary>
    public float? loadLatencyMaxSeconds;

    /// <summary>
    /// Share of load requests that fill, 0 to 1; the others fail with <see cref="noFillError"/>.
    /// A request that fills is filled by one of the waterfall's networks, each as likely.
    /// </summary>
    public double fillRate = 1.0;

    public AdError noFillError = new(204, "no ad to fill the request");

    /// <summary>Share of network attempts in a waterfall that fail with <see cref="networkError"/> instead of answering (a flaky connection).</summary>
    public double networkErrorRate;

    public AdError networkError = new(408, "the network did not answer in time");

    /// <summary>Errors every load of a format fails with, whatever the networks would do.</summary>
    public Dictionary<AdFormat, AdError> loadErrors = [];

    /// <summary>Errors every show of a format fails with; the loaded ad stays ready.</summary>
    public Dictionary<AdFormat, AdError> showErrors = [];

    /// <summary>The name of an SDK operation (such as "Init" or "SetCustomGroup") that fails with an <see cref="AdSdkException"/>.</summary>
    public string? failingOperation;

    /// <summary>The eCPM range of the ads served, in the SDK's integer unit (cents), both ends included.</summary>
    public int minEcpm = 300;
    public int maxEcpm = 3000;

    /// <summary>The networks of the waterfall, by the SDK's network id, in the order they are tried; the first to fill serves.</summary>
    public int[] networkIds = [9, 13, 16, 19, 21, 22, 11];

    /// <summary>Length of a rewarded video, in seconds.</summary>
    public float videoSeconds = 15f;

    /// <summary>Seconds into a rewarded video after which it may be skipped (without the reward).</summary>
    public float skipAfterSeconds = 5f;

    /// <summary>What a reward event's information says of the reward (a network's server check may refuse it).</summary>
    public bool rewardGranted = true;

    /// <summary>Seed of the draws (latency, fill, eCPM); the same seed gives the same ads.</summary>
    public int seed = Environment.TickCount;
}
