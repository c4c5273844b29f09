namespace Platform.Ads.Desktop;

/// <summary>
/// How a tester wants the desktop ad SDK to behave: fill rate, latency, errors forced per format,
/// flaky networks, the eCPM range, the networks of the waterfall in their order, the video's length
/// and skip time, and a seed so that a run replays the same ads. Read from a JSON file or picked
/// from <see cref="AdScenarioPresets"/>; <see cref="DesktopMediationSdk.UseScenario"/> puts it in use.
/// </summary>
public sealed record AdScenario
{
    public string name { get; set; } = "custom";

    /// <summary>Share of load requests that fill, 0 to 1.</summary>
    public double fillRate { get; set; } = 1.0;

    /// <summary>Seconds from a load to its outcome: fixed, or drawn per request from a range.</summary>
    public AdLatency latency { get; set; } = new(0.8, 0.8);

    /// <summary>Share of network attempts that fail with <see cref="networkError"/>.</summary>
    public double networkErrorRate { get; set; }

    public ScenarioError? networkError { get; set; }

    /// <summary>Errors forced on every load or show of a format.</summary>
    public ScenarioErrors errors { get; set; } = new();

    /// <summary>The eCPM range of the ads served, in cents, both ends included.</summary>
    public EcpmRange ecpm { get; set; } = new(300, 3000);

    /// <summary>The waterfall's networks by network id, in the order they are tried.</summary>
    public int[] networks { get; set; } = [9, 13, 16, 19, 21, 22, 11];

    public float videoSeconds { get; set; } = 15f;

    public float skipAfterSeconds { get; set; } = 5f;

    /// <summary>The seed of the draws; without one the seed in use is kept.</summary>
    public int? seed { get; set; }

    /// <summary>The first thing wrong with the scenario, or null when it can be used.</summary>
    public string? Problem()
    {
        if (!(fillRate is >= 0 and <= 1))
            return "fillRate must lie between 0 and 1.";
        if (!(networkErrorRate is >= 0 and <= 1))
            return "networkErrorRate must lie between 0 and 1.";
        if (latency is null || !(latency.min >= 0) || !(latency.max >= latency.min))
            return "latency must be a number of seconds of 0 or more, or { \"min\": a, \"max\": b } with 0 <= a <= b.";
        if (ecpm is null || ecpm.min < 0 || ecpm.max < ecpm.min)
            return "ecpm must be { \"min\": a, \"max\": b } with 0 <= a <= b (cents).";
        if (networks is null)
            return "networks must be a list of network ids.";
        if (!(videoSeconds > 0))
            return "videoSeconds must be above 0.";
        if (!(skipAfterSeconds >= 0))
            return "skipAfterSeconds must be 0 or more.";
        return null;
    }

    /// <summary>Writes the scenario into <paramref name="settings"/>.</summary>
    public void ApplyTo(DesktopAdSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (Problem() is string problem)
            throw new ArgumentException(problem);
        settings.fillRate = fillRate;
        settings.loadLatencySeconds = (float)latency.min;
        settings.loadLatencyMaxSeconds = latency.max > latency.min ? (float)latency.max : null;
        settings.networkErrorRate = networkErrorRate;
        if (networkError is not null)
            settings.networkError = networkError.ToAdError();
        settings.loadErrors = errors?.Loads() ?? [];
        settings.showErrors = errors?.Shows() ?? [];
        settings.minEcpm = ecpm.min;
        settings.maxEcpm = ecpm.max;
        settings.networkIds = [.. networks];
        settings.videoSeconds = videoSeconds;
        settings.skipAfterSeconds = skipAfterSeconds;
        if (seed is int fixedSeed)
            settings.seed = fixedSeed;
    }
}

/// <summary>A load latency in seconds; min equal to max is a fixed latency. In JSON a number or { "min", "max" }.</summary>
[System.Text.Json.Serialization.JsonConverter(typeof(AdLatencyJsonConverter))]
public sealed record AdLatency(double min, double max)
{
    public bool isFixed => min == max;
}

public sealed record EcpmRange(int min, int max);

/// <summary>An error code and message as a scenario names them.</summary>
public sealed record ScenarioError(int code, string message)
{
    public AdError ToAdError() => new(code, message);
}

/// <summary>The errors forced on one format's loads and shows; either may be absent.</summary>
public sealed record FormatErrors(ScenarioError? load = null, ScenarioError? show = null);

/// <summary>The errors forced, per format.</summary>
public sealed record ScenarioErrors
{
    public FormatErrors? rewardedVideo { get; set; }
    public FormatErrors? interstitial { get; set; }
    public FormatErrors? banner { get; set; }

    internal Dictionary<AdFormat, AdError> Loads() => Pick(e => e.load);

    internal Dictionary<AdFormat, AdError> Shows() => Pick(e => e.show);

    private Dictionary<AdFormat, AdError> Pick(Func<FormatErrors, ScenarioError?> which)
    {
        var picked = new Dictionary<AdFormat, AdError>();
        Add(AdFormat.RewardedVideo, rewardedVideo);
        Add(AdFormat.Interstitial, interstitial);
        Add(AdFormat.Banner, banner);
        return picked;

        void Add(AdFormat format, FormatErrors? errors)
        {
            if (errors is not null && which(errors) is ScenarioError error)
                picked[format] = error.ToAdError();
        }
    }
}
