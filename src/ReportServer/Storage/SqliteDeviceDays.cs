namespace Match3.ReportServer.Storage;

/// <summary>
/// The SQLite store's running figures: one row per device and device-local day, kept in the
/// same transaction as the reports it counts. A report then changes one small row, where an
/// index over all reports by device would change a page of its own per device in every batch;
/// and a device's figures are a few rows to read, however many reports it sent.
/// </summary>
internal static class SqliteDeviceDays
{
    public const string Create =
        "CREATE TABLE IF NOT EXISTS device_days (" +
        "device_id TEXT NOT NULL, local_day TEXT NOT NULL, local_month TEXT NOT NULL, " +
        "videos INTEGER NOT NULL, ecpm_total DOUBLE PRECISION NOT NULL, " +
        "last_received_ms BIGINT NOT NULL, last_offset_minutes BIGINT NOT NULL, last_phone_type TEXT NOT NULL, " +
        "PRIMARY KEY (device_id, local_day)) WITHOUT ROWID";

    /// <summary>
    /// Fills the figures of a file whose reports were stored before it had them. A bare column
    /// beside MAX(id) comes from the row holding that maximum: the last stored of the day. An
    /// eCPM out of range (which an older server let in) is left out.
    /// </summary>
    public const string Backfill =
        "INSERT INTO device_days (device_id, local_day, local_month, videos, ecpm_total, last_received_ms, last_offset_minutes, last_phone_type) " +
        "SELECT device_id, local_day, local_month, videos, ecpm_total, received_ms, offset_minutes, phone_type FROM (" +
        "SELECT device_id, local_day, local_month, COUNT(*) AS videos, SUM(CASE WHEN ecpm_value >= 0 AND ecpm_value <= @max THEN ecpm_value ELSE 0 END) AS ecpm_total, " +
        "MAX(id), received_ms, offset_minutes, phone_type " +
        "FROM reports GROUP BY device_id, local_day) " +
        "WHERE NOT EXISTS (SELECT 1 FROM device_days)";

    /// <summary>Parameters: device, day, month, eCPM, arrival, clock offset, phone type, the report's id.</summary>
    public const string Count =
        "INSERT INTO device_days (device_id, local_day, local_month, videos, ecpm_total, last_received_ms, last_offset_minutes, last_phone_type, last_report_id) " +
        "VALUES (?1, ?2, ?3, 1, ?4, ?5, ?6, ?7, ?8) " +
        "ON CONFLICT (device_id, local_day) DO UPDATE SET videos = videos + 1, ecpm_total = ecpm_total + excluded.ecpm_total, " +
        "last_received_ms = excluded.last_received_ms, last_offset_minutes = excluded.last_offset_minutes, last_phone_type = excluded.last_phone_type, " +
        "last_report_id = excluded.last_report_id";

    /// <summary>
    /// The device's last report of the day, when it has a row for the day (parameters: device,
    /// day). A probe, as RETURNING on the count would cost each commit a temporary table.
    /// </summary>
    public const string LastOfDay = "SELECT last_report_id FROM device_days WHERE device_id = ?1 AND local_day = ?2";

    public const string HasChains = "SELECT COUNT(*) FROM pragma_table_info('device_days') WHERE name = 'last_report_id'";

    /// <summary>
    /// Links each report to the device's report before it on the same local day, and each
    /// device's day to its last report: a device's reports are then read along the links, where
    /// an index by device would cost every batch a page per device. A temporary index builds the
    /// links of a file from before them.
    /// </summary>
    public const string Chain =
        "ALTER TABLE device_days ADD COLUMN last_report_id INTEGER; " +
        "CREATE INDEX chain_build ON reports (device_id, local_day, id); " +
        "UPDATE reports SET day_prev_id = (SELECT MAX(r.id) FROM reports r WHERE r.device_id = reports.device_id AND r.local_day = reports.local_day AND r.id < reports.id); " +
        "UPDATE device_days SET last_report_id = (SELECT MAX(r.id) FROM reports r WHERE r.device_id = device_days.device_id AND r.local_day = device_days.local_day); " +
        "DROP INDEX chain_build; DROP INDEX IF EXISTS reports_device_latest";

    /// <summary>The device's days from the latest (parameters @device, @day: the latest day wanted), with their last reports.</summary>
    public const string DaysOfDevice =
        "SELECT local_day, last_report_id FROM device_days WHERE device_id = @device AND local_day <= @day ORDER BY local_day DESC";

    /// <summary>The report before a cursor's on its device's day (parameters @device, @id).</summary>
    public const string BeforeOfCursor = "SELECT day_prev_id FROM reports WHERE id = @id AND device_id = @device";

    public const string LatestOfDevice =
        "SELECT last_offset_minutes, last_phone_type, last_received_ms FROM device_days WHERE device_id = @device ORDER BY local_day DESC LIMIT 1";

    /// <summary>A day's total that cannot come from its videos (an older server took any eCPM) is left out, so no sum overflows.</summary>
    public const string CountOfDevice =
        "SELECT COALESCE(SUM(CASE WHEN local_day = @day THEN videos ELSE 0 END), 0), COALESCE(SUM(videos), 0), " +
        "COALESCE(SUM(CASE WHEN ecpm_total >= 0 AND ecpm_total <= videos * @max THEN ecpm_total ELSE 0 END), 0) " +
        "FROM device_days WHERE device_id = @device AND local_month = @month";

    public const string RecentDevices =
        "SELECT device_id FROM device_days GROUP BY device_id ORDER BY MAX(last_received_ms) DESC LIMIT @limit";
}
