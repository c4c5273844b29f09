namespace Match3.ReportServer.Storage;

/// <summary>
/// The SQLite store's running figures for the operator's console, kept in the same transaction as
/// the reports: per UTC hour, dimension value and network (a batch adds to a few dozen rows,
/// added up first in memory), per device (its totals and latest values, with an index per order
/// of the device list), and the devices seen per device-local day (a device counts on a day when
/// its first row of <see cref="SqliteDeviceDays"/> for that day is written).
/// </summary>
internal static class SqliteConsoleFigures
{
    public const string Create =
        "CREATE TABLE IF NOT EXISTS figure_hours (dimension INTEGER NOT NULL, hour INTEGER NOT NULL, value TEXT NOT NULL, network TEXT NOT NULL, " +
        "reports INTEGER NOT NULL, revenue_micros INTEGER NOT NULL, skewed INTEGER NOT NULL, PRIMARY KEY (dimension, hour, value, network)) WITHOUT ROWID; " +
        "CREATE TABLE IF NOT EXISTS devices (device_id TEXT NOT NULL PRIMARY KEY, reports INTEGER NOT NULL, revenue_micros INTEGER NOT NULL, " +
        "last_received_ms INTEGER NOT NULL, phone_brand TEXT NOT NULL, phone_type TEXT NOT NULL, app_name TEXT NOT NULL, channel TEXT NOT NULL) WITHOUT ROWID; " +
        "CREATE INDEX IF NOT EXISTS devices_by_last ON devices (last_received_ms, device_id); " +
        "DROP INDEX IF EXISTS devices_by_reports; DROP INDEX IF EXISTS devices_by_revenue; " +
        "CREATE TABLE IF NOT EXISTS active_days (day TEXT NOT NULL PRIMARY KEY, devices INTEGER NOT NULL) WITHOUT ROWID";

    /// <summary>The figures of a file whose reports were stored before it had them (parameters @max, @skew); run after the device days are filled.</summary>
    public static string Backfill
    {
        get
        {
            string hour = SqlReportStore.HourOfSql("received_ms");
            string sums = $"COUNT(*), SUM({SqlRevenue}), SUM(CASE WHEN abs(offset_minutes) > @skew THEN 1 ELSE 0 END)";
            var parts = ConsoleDimension.All.Select(d => d.code == ConsoleDimension.NetworkCode
                ? $"SELECT {d.code}, {hour}, '', app_platform, {sums} FROM reports GROUP BY 2, 4"
                : $"SELECT {d.code}, {hour}, {d.column}, app_platform, {sums} FROM reports GROUP BY 2, 3, 4");
            return "INSERT INTO figure_hours (dimension, hour, value, network, reports, revenue_micros, skewed) " +
                "SELECT * FROM (" + string.Join(" UNION ALL ", parts) + ") WHERE NOT EXISTS (SELECT 1 FROM figure_hours); " +
                "INSERT INTO devices (device_id, reports, revenue_micros, last_received_ms, phone_brand, phone_type, app_name, channel) " +
                $"SELECT device_id, COUNT(*), SUM({SqlRevenue}), MAX(received_ms), phone_brand, phone_type, app_name, channel FROM reports " +
                "WHERE NOT EXISTS (SELECT 1 FROM devices) GROUP BY device_id; " +
                "INSERT INTO active_days (day, devices) SELECT local_day, COUNT(*) FROM device_days WHERE NOT EXISTS (SELECT 1 FROM active_days) GROUP BY local_day";
        }
    }

    /// <summary>The last report whose figures are written: the writer adds a while of batches up in memory first.</summary>
    public const string CreateMark =
        "CREATE TABLE IF NOT EXISTS figures_through (one INTEGER PRIMARY KEY CHECK (one = 1), report_id INTEGER NOT NULL)";

    public const string HasMark = "SELECT COUNT(*) FROM figures_through";

    /// <summary>Moves the mark to the latest report (its figures written in the same transaction).</summary>
    public const string MarkLatest =
        "INSERT INTO figures_through (one, report_id) VALUES (1, (SELECT COALESCE(MAX(id), 0) FROM reports)) " +
        "ON CONFLICT (one) DO UPDATE SET report_id = excluded.report_id";

    /// <summary>The reports past the mark: stored, then the server stopped before it wrote their figures.</summary>
    public static string PastMark(string columns) =>
        $"SELECT {columns} FROM reports WHERE id > (SELECT report_id FROM figures_through) ORDER BY id";

    private const string SqlRevenue = SqlReportStore.RevenueOfSql;

    /// <summary>Parameters: dimension, hour, value, network, reports, revenue, skewed.</summary>
    public const string CountHour =
        "INSERT INTO figure_hours (dimension, hour, value, network, reports, revenue_micros, skewed) VALUES (?1, ?2, ?3, ?4, ?5, ?6, ?7) " +
        "ON CONFLICT (dimension, hour, value, network) DO UPDATE SET reports = reports + excluded.reports, " +
        "revenue_micros = revenue_micros + excluded.revenue_micros, skewed = skewed + excluded.skewed";

    /// <summary>
    /// The figures per UTC day, dimension value and network: the hours' rows added up by day, so a
    /// range of many days reads a row a value and day where it would read 24, and only the hours
    /// at its edges from <c>figure_hours</c>. Written with the hours' rows, in the same transaction.
    /// </summary>
    public const string CreateDays =
        "CREATE TABLE IF NOT EXISTS figure_days (dimension INTEGER NOT NULL, day INTEGER NOT NULL, value TEXT NOT NULL, network TEXT NOT NULL, " +
        "reports INTEGER NOT NULL, revenue_micros INTEGER NOT NULL, skewed INTEGER NOT NULL, PRIMARY KEY (dimension, day, value, network)) WITHOUT ROWID";

    public const string HasDays = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'figure_days'";

    /// <summary>The day figures of a file from before them: its hours' rows added up by day.</summary>
    public const string FoldDays =
        "INSERT INTO figure_days (dimension, day, value, network, reports, revenue_micros, skewed) " +
        "SELECT dimension, (hour - CASE WHEN hour < 0 THEN 23 ELSE 0 END) / 24, value, network, SUM(reports), SUM(revenue_micros), SUM(skewed) " +
        "FROM figure_hours GROUP BY 1, 2, 3, 4";

    /// <summary>Parameters: dimension, day, value, network, reports, revenue, skewed.</summary>
    public const string CountDay =
        "INSERT INTO figure_days (dimension, day, value, network, reports, revenue_micros, skewed) VALUES (?1, ?2, ?3, ?4, ?5, ?6, ?7) " +
        "ON CONFLICT (dimension, day, value, network) DO UPDATE SET reports = reports + excluded.reports, " +
        "revenue_micros = revenue_micros + excluded.revenue_micros, skewed = skewed + excluded.skewed";

    /// <summary>The keys of a dimension's hour (parameters: dimension, hour).</summary>
    public const string KeysOfHour = "SELECT value, network FROM figure_hours WHERE dimension = ?1 AND hour = ?2";

    /// <summary>
    /// A breakdown's rows over hours [@from, @to): the whole UTC days [@fromDay, @toDay) from the day
    /// figures, the hours before and after them from the hour figures. <paramref name="key"/>: the
    /// column to group by; <paramref name="condition"/>: the rows' test past the range.
    /// </summary>
    public static string Breakdown(string key, string revenueSum, string condition) =>
        $"SELECT {key}, SUM(reports), {revenueSum}, SUM(skewed) FROM (" +
        $"SELECT {key}, reports, revenue_micros, skewed FROM figure_days WHERE day >= @fromDay AND day < @toDay AND {condition} " +
        $"UNION ALL SELECT {key}, reports, revenue_micros, skewed FROM figure_hours WHERE hour >= @from AND hour < @dayHours AND {condition} " +
        $"UNION ALL SELECT {key}, reports, revenue_micros, skewed FROM figure_hours WHERE hour >= @afterDays AND hour < @to AND {condition}" +
        $") GROUP BY {key} ORDER BY 2 DESC, 1 LIMIT @limit";

    /// <summary>Parameters: device, reports, revenue, last arrival, brand, phone type, app, channel.</summary>
    public const string CountDevice =
        "INSERT INTO devices (device_id, reports, revenue_micros, last_received_ms, phone_brand, phone_type, app_name, channel) VALUES (?1, ?2, ?3, ?4, ?5, ?6, ?7, ?8) " +
        "ON CONFLICT (device_id) DO UPDATE SET reports = reports + excluded.reports, revenue_micros = revenue_micros + excluded.revenue_micros, " +
        "last_received_ms = max(last_received_ms, excluded.last_received_ms), phone_brand = excluded.phone_brand, phone_type = excluded.phone_type, " +
        "app_name = excluded.app_name, channel = excluded.channel";

    /// <summary>Parameters: day, devices first seen on it.</summary>
    public const string CountActive =
        "INSERT INTO active_days (day, devices) VALUES (?1, ?2) ON CONFLICT (day) DO UPDATE SET devices = devices + excluded.devices";

    /// <summary>A day's total that cannot come from its videos (an older server took any eCPM) counts as nothing.</summary>
    public static string DeviceDays(double maxEcpm) =>
        $"SELECT local_day, videos, CASE WHEN ecpm_total >= 0 AND ecpm_total <= videos * {maxEcpm.ToString("R", System.Globalization.CultureInfo.InvariantCulture)} THEN ecpm_total / 1000.0 ELSE 0 END " +
        "FROM device_days WHERE device_id = @device AND local_day >= @from AND local_day <= @to ORDER BY local_day";
}
