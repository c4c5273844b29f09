using System.Collections.Concurrent;
using Npgsql;

namespace Match3.ReportServer.Storage;

/// <summary>
/// The PostgreSQL store's running figures for the operator's console, written in the same
/// transaction as the reports. Every batch adds to the same few hour rows, so parallel writers
/// would queue on their row locks: each writer adds to rows of its own instead (a slot, held by
/// one batch at a time, named per server process), and the reads sum the slots. A slot's rows
/// are updated only by the batch that holds it, so no writer ever waits for another's lock on
/// them. Device rows are shared but touched in one order (the batch's keys are sorted), so two
/// batches with the same devices wait in turn and never deadlock.
/// </summary>
internal sealed class PostgresConsoleFigures
{
    public const string Create =
        "CREATE TABLE IF NOT EXISTS figure_hours (dimension INTEGER NOT NULL, hour BIGINT NOT NULL, value TEXT NOT NULL, network TEXT NOT NULL, slot TEXT NOT NULL, " +
        "reports BIGINT NOT NULL, revenue_micros BIGINT NOT NULL, skewed BIGINT NOT NULL, PRIMARY KEY (dimension, hour, value, network, slot)); " +
        "CREATE TABLE IF NOT EXISTS devices (device_id TEXT NOT NULL PRIMARY KEY, reports BIGINT NOT NULL, revenue_micros BIGINT NOT NULL, " +
        "last_received_ms BIGINT NOT NULL, phone_brand TEXT NOT NULL, phone_type TEXT NOT NULL, app_name TEXT NOT NULL, channel TEXT NOT NULL); " +
        "CREATE INDEX IF NOT EXISTS devices_by_last ON devices (last_received_ms, device_id); " +
        "CREATE INDEX IF NOT EXISTS devices_by_reports ON devices (reports, device_id); " +
        "CREATE INDEX IF NOT EXISTS devices_by_revenue ON devices (revenue_micros, device_id); " +
        "CREATE TABLE IF NOT EXISTS device_days (device_id TEXT NOT NULL, local_day TEXT NOT NULL, videos BIGINT NOT NULL, revenue_micros BIGINT NOT NULL, " +
        "PRIMARY KEY (device_id, local_day)); " +
        "CREATE TABLE IF NOT EXISTS active_days (day TEXT NOT NULL, slot TEXT NOT NULL, devices BIGINT NOT NULL, PRIMARY KEY (day, slot))";

    /// <summary>The figures of a table whose reports were stored before them (parameters @max, @skew), in the slot "backfill".</summary>
    public static string Backfill
    {
        get
        {
            string hour = SqlReportStore.HourOfSql("received_ms");
            string revenue = SqlReportStore.RevenueOfSql;
            string sums = $"COUNT(*), SUM({revenue}), SUM(CASE WHEN abs(offset_minutes) > @skew THEN 1 ELSE 0 END)";
            var parts = ConsoleDimension.All.Select(d => d.code == ConsoleDimension.NetworkCode
                ? $"SELECT {d.code}, {hour}, '', app_platform, 'backfill', {sums} FROM reports GROUP BY 2, 4"
                : $"SELECT {d.code}, {hour}, {d.column}, app_platform, 'backfill', {sums} FROM reports GROUP BY 2, 3, 4");
            return "INSERT INTO figure_hours (dimension, hour, value, network, slot, reports, revenue_micros, skewed) " +
                "SELECT * FROM (" + string.Join(" UNION ALL ", parts) + ") AS f WHERE NOT EXISTS (SELECT 1 FROM figure_hours); " +
                "INSERT INTO devices (device_id, reports, revenue_micros, last_received_ms, phone_brand, phone_type, app_name, channel) " +
                $"SELECT DISTINCT ON (device_id) device_id, COUNT(*) OVER w, SUM({revenue}) OVER w, received_ms, phone_brand, phone_type, app_name, channel FROM reports " +
                "WHERE NOT EXISTS (SELECT 1 FROM devices) WINDOW w AS (PARTITION BY device_id) ORDER BY device_id, received_ms DESC, id DESC; " +
                "INSERT INTO device_days (device_id, local_day, videos, revenue_micros) " +
                $"SELECT device_id, local_day, COUNT(*), SUM({revenue}) FROM reports WHERE NOT EXISTS (SELECT 1 FROM device_days) GROUP BY 1, 2; " +
                "INSERT INTO active_days (day, slot, devices) SELECT local_day, 'backfill', COUNT(*) FROM device_days " +
                "WHERE NOT EXISTS (SELECT 1 FROM active_days) GROUP BY local_day";
        }
    }

    /// <summary>
    /// Folds the slots' rows of the hours before the last two into one row each (slot ''), so a
    /// read sums one row per key there. Writers add only to the hour of the arrival, so they never
    /// touch what is folded; one server at a time folds (a lock of the transaction).
    /// </summary>
    public const string Fold =
        "SELECT pg_advisory_xact_lock(120192600548160); " +
        "WITH gone AS (DELETE FROM figure_hours WHERE hour < @before AND slot <> '' RETURNING *) " +
        "INSERT INTO figure_hours (dimension, hour, value, network, slot, reports, revenue_micros, skewed) " +
        "SELECT dimension, hour, value, network, '', SUM(reports), SUM(revenue_micros), SUM(skewed) FROM gone GROUP BY dimension, hour, value, network " +
        // In key order, so a dimension's rows of an hour lie together on few pages.
        "ORDER BY dimension, hour, value, network " +
        "ON CONFLICT (dimension, hour, value, network, slot) DO UPDATE SET reports = figure_hours.reports + excluded.reports, " +
        "revenue_micros = figure_hours.revenue_micros + excluded.revenue_micros, skewed = figure_hours.skewed + excluded.skewed";

    public const string DeviceDays =
        "SELECT local_day, videos, revenue_micros / 1000000.0 FROM device_days WHERE device_id = @device AND local_day >= @from AND local_day <= @to ORDER BY local_day";

    private readonly string _process = Guid.NewGuid().ToString("N")[..12];
    private readonly ConcurrentBag<string> _freeSlots = [];
    private int _slots;

    /// <summary>A slot no other batch holds now; given back after the batch.</summary>
    public string TakeSlot() => _freeSlots.TryTake(out string? slot) ? slot : _process + "-" + Interlocked.Increment(ref _slots);

    public void ReturnSlot(string slot) => _freeSlots.Add(slot);

    public async Task WriteAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, BatchFigures figures, string slot, CancellationToken cancel)
    {
        if (figures.devices.Count == 0)
            return;
        await using var batch = new NpgsqlBatch(connection, transaction);
        var hours = figures.hours.ToList();
        batch.BatchCommands.Add(BatchCommand(
            "INSERT INTO figure_hours (dimension, hour, value, network, slot, reports, revenue_micros, skewed) " +
            "SELECT d, h, v, n, @slot, r, m, s FROM unnest(@d, @h, @v, @n, @r, @m, @s) AS t(d, h, v, n, r, m, s) " +
            "ON CONFLICT (dimension, hour, value, network, slot) DO UPDATE SET reports = figure_hours.reports + excluded.reports, " +
            "revenue_micros = figure_hours.revenue_micros + excluded.revenue_micros, skewed = figure_hours.skewed + excluded.skewed",
            ("slot", slot),
            ("d", hours.Select(h => h.Key.dimension).ToArray()),
            ("h", hours.Select(h => h.Key.hour).ToArray()),
            ("v", hours.Select(h => h.Key.value).ToArray()),
            ("n", hours.Select(h => h.Key.network).ToArray()),
            ("r", hours.Select(h => h.Value.reports).ToArray()),
            ("m", hours.Select(h => h.Value.revenueMicros).ToArray()),
            ("s", hours.Select(h => h.Value.skewed).ToArray())));
        var devices = figures.devices.ToList();
        batch.BatchCommands.Add(BatchCommand(
            "INSERT INTO devices (device_id, reports, revenue_micros, last_received_ms, phone_brand, phone_type, app_name, channel) " +
            "SELECT * FROM unnest(@id, @r, @m, @l, @b, @t, @a, @c) " +
            "ON CONFLICT (device_id) DO UPDATE SET reports = devices.reports + excluded.reports, revenue_micros = devices.revenue_micros + excluded.revenue_micros, " +
            "last_received_ms = GREATEST(devices.last_received_ms, excluded.last_received_ms), phone_brand = excluded.phone_brand, " +
            "phone_type = excluded.phone_type, app_name = excluded.app_name, channel = excluded.channel",
            ("id", devices.Select(d => d.Key).ToArray()),
            ("r", devices.Select(d => d.Value.reports).ToArray()),
            ("m", devices.Select(d => d.Value.revenueMicros).ToArray()),
            ("l", devices.Select(d => d.Value.lastReceivedMs).ToArray()),
            ("b", devices.Select(d => d.Value.phoneBrand).ToArray()),
            ("t", devices.Select(d => d.Value.phoneType).ToArray()),
            ("a", devices.Select(d => d.Value.appName).ToArray()),
            ("c", devices.Select(d => d.Value.channel).ToArray())));
        // A device's first row of a day counts it as seen that day, in this slot.
        var days = figures.deviceDays.ToList();
        batch.BatchCommands.Add(BatchCommand(
            "WITH counted AS (INSERT INTO device_days (device_id, local_day, videos, revenue_micros) SELECT * FROM unnest(@id, @day, @r, @m) " +
            "ON CONFLICT (device_id, local_day) DO UPDATE SET videos = device_days.videos + excluded.videos, " +
            "revenue_micros = device_days.revenue_micros + excluded.revenue_micros RETURNING local_day, (xmax = 0) AS fresh) " +
            "INSERT INTO active_days (day, slot, devices) SELECT local_day, @slot, COUNT(*) FROM counted WHERE fresh GROUP BY local_day " +
            "ON CONFLICT (day, slot) DO UPDATE SET devices = active_days.devices + excluded.devices",
            ("slot", slot),
            ("id", days.Select(d => d.Key.device).ToArray()),
            ("day", days.Select(d => d.Key.day).ToArray()),
            ("r", days.Select(d => d.Value.reports).ToArray()),
            ("m", days.Select(d => d.Value.revenueMicros).ToArray())));
        await batch.ExecuteNonQueryAsync(cancel);
    }

    private static NpgsqlBatchCommand BatchCommand(string sql, params (string name, object value)[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach ((string name, object value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }
}
