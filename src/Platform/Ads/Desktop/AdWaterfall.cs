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
public sealed record AdWaterfall(int requestNumber, AdFormat format, string placementId, double latencySeconds, IReadOnlyList<WaterfallStep> steps, AdInfo? winner, AdError? error);
