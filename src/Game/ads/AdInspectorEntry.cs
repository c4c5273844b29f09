using Platform.Ads;
using Platform.Ads.Desktop;

namespace Match3.Ads;

/// <summary>
/// One line of the ad inspector's log: when it happened (wall clock and seconds into the run),
/// what it was ("load", "fill", "show", "click", "reward", "close", "error", "report sent",
/// "report answer" and the like), the format and placement, the error of an error, the
/// waterfall of a load's outcome, and a short text.
/// </summary>
public sealed record AdInspectorEntry(
    DateTimeOffset at,
    double runSeconds,
    string kind,
    AdFormat? format,
    string placementId,
    string detail,
    AdError? error = null,
    AdWaterfall? waterfall = null);
