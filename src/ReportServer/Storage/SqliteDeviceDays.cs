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

    /// <summary>Parameters: device, day, month, eCPM, arrival, clock offset, phone type.</summary>
    public const string Count =
        "INSERT INTO device_days (device_id, local_day, local_month, videos, ecpm_total, last_received_ms, last_offset_minutes, last_phone_type) " +
        "VALUES (?1, ?2, ?3, 1, ?4, ?5, ?6, ?7) " +
        "ON CONFLICT (device_id, local_day) DO UPDATE SET videos = videos + 1, ecpm_total = ecpm_total + excluded.ecpm_total, " +
        "last_received_ms = excluded.last_received_ms, last_offset_minutes = excluded.last_offset_minutes, last_phone_type = excluded.last_phone_type";

    /// <summary>Whether the device has a row for the day (parameters: device, day). A probe, as RETURNING on the count would cost each commit a temporary table.</summary>
    public const string Exists = "SELECT 1 FROM device_days WHERE device_id = ?1 AND local_day = ?2";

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
