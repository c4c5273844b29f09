namespace Match3.ReportServer.Storage;

/// <summary>
/// The operator console's reads. None of them reads every report: figures come from running
/// figures kept in the same transaction as the reports, lists page by an index.
/// </summary>
public interface IConsoleStore
{
    /// <summary>Figures per UTC hour in [fromHour, toHour), of every report or of those the filter keeps.</summary>
    Task<IReadOnlyList<HourFigures>> HoursAsync(long fromHour, long toHour, ConsoleFilter? filter, CancellationToken cancel = default);

    /// <summary>
    /// Figures per value of <paramref name="dimension"/> over the hours, largest first, or null when
    /// the filter is on another dimension than the network (the running figures do not cross those).
    /// </summary>
    Task<IReadOnlyList<ValueFigures>?> BreakdownAsync(ConsoleDimension dimension, long fromHour, long toHour, ConsoleFilter? filter, int limit, CancellationToken cancel = default);

    /// <summary>Devices seen per device-local day, from <paramref name="fromDay"/> to <paramref name="toDay"/> inclusive.</summary>
    Task<IReadOnlyList<ActiveDay>> ActiveDaysAsync(string fromDay, string toDay, CancellationToken cancel = default);

    /// <summary>A page of devices in the order, after the cursor; with a prefix, those whose id starts with it, by id.</summary>
    Task<IReadOnlyList<DeviceTotals>> DevicesAsync(string prefix, DeviceOrder order, DeviceCursor? after, int limit, CancellationToken cancel = default);

    Task<DeviceTotals?> DeviceAsync(string deviceId, CancellationToken cancel = default);

    /// <summary>A device's figures per local day, from <paramref name="fromDay"/> to <paramref name="toDay"/> inclusive.</summary>
    Task<IReadOnlyList<DeviceDay>> DeviceDaysAsync(string deviceId, string fromDay, string toDay, CancellationToken cancel = default);

    /// <summary>A device's reports, latest local day first, after the cursor.</summary>
    Task<IReadOnlyList<NumberedReport>> DeviceReportsAsync(string deviceId, DeviceReportCursor? after, int limit, CancellationToken cancel = default);

    /// <summary>The latest reports stored before the report numbered <paramref name="beforeId"/>, of those the filter keeps.</summary>
    Task<IReadOnlyList<NumberedReport>> ReportsAsync(long beforeId, ConsoleFilter? filter, int limit, CancellationToken cancel = default);

    /// <summary>Whether the database answers.</summary>
    Task<bool> PingAsync(CancellationToken cancel = default);
}
