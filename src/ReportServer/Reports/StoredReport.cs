namespace Match3.ReportServer.Reports;

/// <summary>
/// One report as it is kept: the fourteen values in key order, when it arrived, and what the
/// statistics need of it: the device's local day and month (from its "startTime"), its eCPM as
/// a number, and how far the device's clock runs from UTC.
/// </summary>
public sealed record StoredReport(
    string[] values,
    long receivedMs,
    string localDay,
    string localMonth,
    double ecpmValue,
    long offsetMinutes)
{
    public string Value(string key) => values[Array.IndexOf(ReportFields.Keys, key)];
}
