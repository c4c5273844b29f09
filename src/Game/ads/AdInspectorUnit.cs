using Platform.Ads.Desktop;

namespace Match3.Ads;

/// <summary>Where an ad unit's placement stands, as the inspector shows it.</summary>
public enum AdUnitState
{
    NotLoaded,
    Loading,
    Ready,
    Showing,
    Failed,
}

/// <summary>One ad unit of the running configuration as the inspector sees it now.</summary>
public sealed record AdInspectorUnit(
    AdFormat format,
    string label,
    string placementId,
    AdUnitState state,
    string? lastError,
    IReadOnlyList<AdInspectorEntry> lastEvents,
    AdWaterfall? lastWaterfall)
{
    /// <summary>The state as the inspector writes it.</summary>
    public string stateText => state switch
    {
        AdUnitState.NotLoaded => "not loaded",
        AdUnitState.Loading => "loading",
        AdUnitState.Ready => "ready",
        AdUnitState.Showing => "showing",
        _ => "failed",
    };
}
