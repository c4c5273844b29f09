namespace Match3.ReportServer.Storage;

/// <summary>
/// What the stores need of the settings: the largest eCPM a report may carry, beyond which a
/// value an older server stored is left out of every sum, and the clock skew past which the
/// operator's figures count a report under its arrival day.
/// </summary>
public sealed record StoreLimits(double maxEcpm, long maxClockSkewMinutes)
{
    public static StoreLimits Default { get; } = new(100_000, 48 * 60);
}
