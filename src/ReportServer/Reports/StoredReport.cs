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
    /// <summary>The day the operator's figures count it under: the device's own, or its arrival day (UTC) when the device's clock is far off.</summary>
    public string operatorDay { get; init; } = localDay;

    /// <summary>Whether the device's time lay too far from the arrival to be believed.</summary>
    public bool clockSkewed { get; init; }

    /// <summary>The client's "Idempotency-Key", or null: a report whose key its device already stored is not stored again.</summary>
    public string? idempotencyKey { get; init; }

    public string Value(string key) => values[Array.IndexOf(ReportFields.Keys, key)];
}
