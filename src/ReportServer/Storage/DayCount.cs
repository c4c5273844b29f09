namespace Match3.ReportServer.Storage;

/// <summary>The reports the operator counts under a day, and how many of them came from a device whose clock was far off.</summary>
public sealed record DayCount(string day, long reports, long skewed);
