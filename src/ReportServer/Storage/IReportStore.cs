using Match3.ReportServer.Reports;

namespace Match3.ReportServer.Storage;

/// <summary>Where reports are kept. Holds no state between calls, so several servers can share one database.</summary>
public interface IReportStore : IDisposable
{
    /// <summary>Creates the tables and indexes when they are missing.</summary>
    Task InitializeAsync(CancellationToken cancel = default);

    /// <summary>
    /// Stores the reports in one transaction; they are durable when the task completes. For each
    /// report, whether it was stored now: false for one whose device already stored its
    /// idempotency key (earlier, or in this batch).
    /// </summary>
    Task<bool[]> WriteBatchAsync(IReadOnlyList<StoredReport> reports, CancellationToken cancel = default);

    /// <summary>Whether a failed write was refused for the values of a report (one report's fault), rather than a failure of the database.</summary>
    bool IsRefusal(Exception failure);

    /// <summary>
    /// The clock offset, phone type and arrival of the device's latest report by its own calendar
    /// (its latest local day, the last stored of that day), or null for a device without reports.
    /// </summary>
    Task<(long offsetMinutes, string phoneType, long receivedMs)?> LatestOfDeviceAsync(string deviceId, CancellationToken cancel = default);

    /// <summary>The device's reports of the local month, those of the local day among them, and the month's eCPM total.</summary>
    Task<(long day, long month, double monthEcpm)> CountAsync(string deviceId, string localDay, string localMonth, CancellationToken cancel = default);

    /// <summary>Reports per day as the operator counts them (<see cref="StoredReport.operatorDay"/>), latest day first.</summary>
    Task<IReadOnlyList<DayCount>> ReportsPerDayAsync(int days, CancellationToken cancel = default);

    /// <summary>The devices that reported last, latest first.</summary>
    Task<IReadOnlyList<string>> RecentDevicesAsync(int devices, CancellationToken cancel = default);

    /// <summary>The latest reports, latest first.</summary>
    Task<IReadOnlyList<StoredReport>> LatestReportsAsync(int reports, CancellationToken cancel = default);

    /// <summary>How many reports carry each of these adIds at least once (the load test's check).</summary>
    Task<long> CountAdIdsAsync(IReadOnlyCollection<string> adIds, CancellationToken cancel = default);
}
