namespace Match3.ReportServer.Storage;

/// <summary>Figures of one UTC hour: reports, their revenue (eCPM / 1000, summed) and those with a skewed clock.</summary>
public sealed record HourFigures(long hour, long reports, decimal revenue, long skewed);

/// <summary>Figures of one value of a dimension over a range of hours.</summary>
public sealed record ValueFigures(string value, long reports, decimal revenue, long skewed);

/// <summary>The devices seen on a device-local day.</summary>
public sealed record ActiveDay(string day, long devices);

/// <summary>A device's running totals and the values of its latest report.</summary>
public sealed record DeviceTotals(string deviceId, long reports, decimal revenue, long lastReceivedMs, string phoneBrand, string phoneType, string appName, string channel);

/// <summary>A device's figures on one of its own days.</summary>
public sealed record DeviceDay(string day, long reports, decimal revenue);

/// <summary>A stored report with its place in the table, which pages by it.</summary>
public sealed record NumberedReport(long id, Reports.StoredReport report);

/// <summary>How the console lists devices: each but the last one from the highest down.</summary>
public enum DeviceOrder
{
    LastReport,
    Impressions,
    Revenue,
    DeviceId,
}

/// <summary>Where a page of devices starts: after this sort value and device id (the first page: null).</summary>
public sealed record DeviceCursor(long sortValue, string deviceId);

/// <summary>Where a device's page of reports starts: after this local day and id.</summary>
public sealed record DeviceReportCursor(string localDay, long id);
