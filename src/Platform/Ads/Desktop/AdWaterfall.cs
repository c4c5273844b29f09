namespace Platform.Ads.Desktop;

/// <summary>What one network of a waterfall answered.</summary>
public enum WaterfallResult
{
    Fill,
    NoFill,
    Error,
}

/// <summary>One network tried for a load request: how long it took and what it answered; a fill carries its eCPM.</summary>
public sealed record WaterfallStep(int networkId, string networkName, double latencySeconds, WaterfallResult result, int? eCPM = null, AdError? error = null);

/// <summary>
/// One load request as the desktop SDK ran it: the networks tried in order, the ad that won (null
/// when none filled) and the error the request failed with (null when it filled).
/// </summary>
public sealed record AdWaterfall(int requestNumber, AdFormat format, string placementId, double latencySeconds, IReadOnlyList<WaterfallStep> steps, AdInfo? winner, AdError? error)
{
    /// <summary>The waterfall on one line, for the log: each network's answer in order, then the outcome.</summary>
    public string Describe()
    {
        var line = new System.Text.StringBuilder();
        line.Append(System.Globalization.CultureInfo.InvariantCulture, $"Ad waterfall #{requestNumber} {format} {placementId} {latencySeconds:0.000} s:");
        foreach (WaterfallStep step in steps)
        {
            line.Append(' ').Append(step.networkName).Append(' ');
            line.Append(step.result switch
            {
                WaterfallResult.Fill => "fill " + step.eCPM?.ToString(System.Globalization.CultureInfo.InvariantCulture),
                WaterfallResult.NoFill => "no fill",
                _ => "error " + step.error,
            });
            line.Append(',');
        }
        line.Append(winner is null ? " failed " + error : " won by " + winner.networkName + " " + winner.loadId);
        return line.ToString();
    }
}
