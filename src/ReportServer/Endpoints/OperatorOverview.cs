using Match3.ReportServer.Storage;

namespace Match3.ReportServer.Endpoints;

/// <summary>What the operator's page shows: reports per day, the devices that reported last, the latest reports.</summary>
public sealed record OperatorOverview(IReadOnlyList<DayCount> perDay, IReadOnlyList<DeviceRow> devices, IReadOnlyList<ReportRow> latest);

/// <summary>A device's figures as its statistics answer gives them, and when its last report came (UTC).</summary>
public sealed record DeviceRow(string deviceId, float todayVideo, float monthVideo, float monthTotal, string lastReport);

/// <summary>A report as the operator's table shows it.</summary>
public sealed record ReportRow(string received, string deviceId, string ecpm, string adId, string appPlatform, string sonChannel, string startTime);
