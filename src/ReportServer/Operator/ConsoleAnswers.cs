namespace Match3.ReportServer.Operator;

/// <summary>A day's figures (or a range's): revenue is eCPM / 1000 summed, eCPM the average per impression.</summary>
public sealed record DayFigures(string day, long impressions, decimal revenue, decimal ecpm, long? activeDevices, decimal? perDevice, long skewed);

/// <summary>A value's figures in a breakdown.</summary>
public sealed record ValueRow(string value, long impressions, decimal revenue, decimal ecpm, long skewed);

/// <summary>
/// A dimension's breakdown over the range; <c>available</c> is false under a filter on another
/// dimension than the network, which the running figures do not cross.
/// </summary>
public sealed record Breakdown(string dimension, string label, bool available, IReadOnlyList<ValueRow> rows);

/// <summary>The overview: the zone named, the range, the filter, figures per day and their total, and every breakdown.</summary>
public sealed record FiguresAnswer(string zone, string from, string to, string? filterDimension, string? filterValue, IReadOnlyList<DayFigures> days, DayFigures total, IReadOnlyList<Breakdown> breakdowns);

public sealed record DeviceLine(string deviceId, long impressions, decimal revenue, string lastReport, string phoneBrand, string phoneType, string appName, string channel);

/// <summary>A page of a list, and the cursor of the next page (null after the last).</summary>
public sealed record Page<T>(string zone, IReadOnlyList<T> rows, string? next);

public sealed record ReportLine(long id, string received, string deviceId, string ecpm, string adId, string appPlatform, string channel, string sonChannel, string appName, string adType, string phoneBrand, string startTime, bool skewed);

public sealed record DeviceAnswer(string zone, DeviceLine device, IReadOnlyList<DayFigures> days, IReadOnlyList<ReportLine> reports, string? next);
