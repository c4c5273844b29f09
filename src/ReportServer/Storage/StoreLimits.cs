namespace Match3.ReportServer.Storage;

/// <summary>
/// What the stores need of the settings: the largest eCPM a report may carry, beyond which a
/// value an older server stored is left out of every sum, and the clock skew past which the
/// operator's figures count a report under its arrival day; and the distinct values a dimension's
/// running figures keep per hour before further ones count under one value of their own.
/// </summary>
public sealed record StoreLimits(double maxEcpm, long maxClockSkewMinutes, int figureValuesPerHour = StoreLimits.DefaultFigureValuesPerHour)
{
    public const int DefaultFigureValuesPerHour = 1_000;

    public static StoreLimits Default { get; } = new(100_000, 48 * 60);
}
