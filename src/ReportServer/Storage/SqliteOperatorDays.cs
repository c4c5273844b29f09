namespace Match3.ReportServer.Storage;

/// <summary>
/// The SQLite store's running figures for the operator: one row per day, as the operator counts
/// it (the device's own day, or the arrival day of a report whose device clock is far off), kept
/// in the same transaction as the reports. A batch changes one small row per day it touches.
/// </summary>
internal static class SqliteOperatorDays
{
    public const string Create =
        "CREATE TABLE IF NOT EXISTS operator_days (day TEXT NOT NULL PRIMARY KEY, reports INTEGER NOT NULL, skewed INTEGER NOT NULL) WITHOUT ROWID";

    /// <summary>
    /// Fills the figures of a file whose reports were stored before it had them (parameter @skew:
    /// minutes). An arrival outside the calendar falls back to the device's day.
    /// </summary>
    public const string Backfill =
        "INSERT INTO operator_days (day, reports, skewed) " +
        "SELECT day, COUNT(*), SUM(skewed) FROM (" +
        "SELECT CASE WHEN abs(offset_minutes) > @skew THEN COALESCE(strftime('%Y-%m-%d', received_ms / 1000, 'unixepoch'), local_day) ELSE local_day END AS day, " +
        "abs(offset_minutes) > @skew AS skewed FROM reports WHERE NOT EXISTS (SELECT 1 FROM operator_days)) " +
        "GROUP BY day";

    /// <summary>Parameters: day, reports, skewed reports.</summary>
    public const string Count =
        "INSERT INTO operator_days (day, reports, skewed) VALUES (?1, ?2, ?3) " +
        "ON CONFLICT (day) DO UPDATE SET reports = reports + excluded.reports, skewed = skewed + excluded.skewed";

    public const string ReportsPerDay =
        "SELECT day, reports, skewed FROM operator_days ORDER BY day DESC LIMIT @limit";
}
