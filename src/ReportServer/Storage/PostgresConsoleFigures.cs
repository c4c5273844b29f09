using Npgsql;

namespace Match3.ReportServer.Storage;

/// <summary>
/// The PostgreSQL store's running figures for the operator's console. A batch's transaction only
/// appends its figures, added up, to a log (one row a batch): parallel writers would otherwise
/// queue on the locks of the same hour and device rows, each holding them through its commit.
/// The fold (every second, and before a read of the figures) takes logged batches off the log
/// and adds them to the figure tables in one transaction, one server at a time: a batch's figures
/// count once whether a server stops before or after, and the figures stay exact.
/// </summary>
internal static class PostgresConsoleFigures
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
        "CREATE TABLE IF NOT EXISTS active_days (day TEXT NOT NULL, slot TEXT NOT NULL, devices BIGINT NOT NULL, PRIMARY KEY (day, slot)); " +
        "CREATE TABLE IF NOT EXISTS figure_log (id BIGSERIAL PRIMARY KEY, figures BYTEA NOT NULL); " +
        "CREATE TABLE IF NOT EXISTS figure_days (dimension INTEGER NOT NULL, day BIGINT NOT NULL, value TEXT NOT NULL, network TEXT NOT NULL, " +
        "reports BIGINT NOT NULL, revenue_micros BIGINT NOT NULL, skewed BIGINT NOT NULL, PRIMARY KEY (dimension, day, value, network))";

    /// <summary>Which tables there were before: the figures' (none before the console), the log's, the day roll-ups'.</summary>
    public const string Layout = "SELECT to_regclass('figure_hours') IS NOT NULL, to_regclass('figure_log') IS NOT NULL, to_regclass('figure_days') IS NOT NULL";

    /// <summary>The UTC day (counted from 1970) of an hour, as SQL: floor, also before 1970.</summary>
    private static string DayOfHourSql(string hour) => $"(({hour} - CASE WHEN {hour} < 0 THEN 23 ELSE 0 END) / 24)";

    /// <summary>The day roll-ups of the hour figures, for tables from before them (run after the hours are complete).</summary>
    public static string DaysFromHours =>
        "INSERT INTO figure_days (dimension, day, value, network, reports, revenue_micros, skewed) " +
        $"SELECT dimension, {DayOfHourSql("hour")}, value, network, SUM(reports), SUM(revenue_micros), SUM(skewed) FROM figure_hours GROUP BY 1, 2, 3, 4 " +
        "ON CONFLICT (dimension, day, value, network) DO UPDATE SET reports = figure_days.reports + excluded.reports, " +
        "revenue_micros = figure_days.revenue_micros + excluded.revenue_micros, skewed = figure_days.skewed + excluded.skewed";

    /// <summary>The figures of a table whose reports were stored before them (parameters @max, @skew).</summary>
    public static string Backfill
    {
        get
        {
            string hour = SqlReportStore.HourOfSql("received_ms");
            string revenue = SqlReportStore.RevenueOfSql;
            string sums = $"COUNT(*), SUM({revenue}), SUM(CASE WHEN abs(offset_minutes) > @skew THEN 1 ELSE 0 END)";
            var parts = ConsoleDimension.All.Select(d => d.code == ConsoleDimension.NetworkCode
                ? $"SELECT {d.code}, {hour}, '', app_platform, '', {sums} FROM reports GROUP BY 2, 4"
                : $"SELECT {d.code}, {hour}, {d.column}, app_platform, '', {sums} FROM reports GROUP BY 2, 3, 4");
            return "INSERT INTO figure_hours (dimension, hour, value, network, slot, reports, revenue_micros, skewed) " +
                "SELECT * FROM (" + string.Join(" UNION ALL ", parts) + ") AS f WHERE NOT EXISTS (SELECT 1 FROM figure_hours); " +
                "INSERT INTO devices (device_id, reports, revenue_micros, last_received_ms, phone_brand, phone_type, app_name, channel) " +
                $"SELECT DISTINCT ON (device_id) device_id, COUNT(*) OVER w, SUM({revenue}) OVER w, received_ms, phone_brand, phone_type, app_name, channel FROM reports " +
                "WHERE NOT EXISTS (SELECT 1 FROM devices) WINDOW w AS (PARTITION BY device_id) ORDER BY device_id, received_ms DESC, id DESC; " +
                "INSERT INTO device_days (device_id, local_day, videos, revenue_micros) " +
                $"SELECT device_id, local_day, COUNT(*), SUM({revenue}) FROM reports WHERE NOT EXISTS (SELECT 1 FROM device_days) GROUP BY 1, 2; " +
                "INSERT INTO active_days (day, slot, devices) SELECT local_day, '', COUNT(*) FROM device_days " +
                "WHERE NOT EXISTS (SELECT 1 FROM active_days) GROUP BY local_day";
        }
    }

    /// <summary>
    /// The figures of a layout from before the figure log, whose writers added to rows of their
    /// own (slots): folded into one row a key (slot ''), the one the fold adds to.
    /// </summary>
    public const string FoldSlots =
        "WITH gone AS (DELETE FROM figure_hours WHERE slot <> '' RETURNING *) " +
        "INSERT INTO figure_hours (dimension, hour, value, network, slot, reports, revenue_micros, skewed) " +
        "SELECT dimension, hour, value, network, '', SUM(reports), SUM(revenue_micros), SUM(skewed) FROM gone GROUP BY dimension, hour, value, network " +
        "ORDER BY dimension, hour, value, network " +
        "ON CONFLICT (dimension, hour, value, network, slot) DO UPDATE SET reports = figure_hours.reports + excluded.reports, " +
        "revenue_micros = figure_hours.revenue_micros + excluded.revenue_micros, skewed = figure_hours.skewed + excluded.skewed; " +
        "WITH gone AS (DELETE FROM active_days WHERE slot <> '' RETURNING *) " +
        "INSERT INTO active_days (day, slot, devices) SELECT day, '', SUM(devices) FROM gone GROUP BY day " +
        "ON CONFLICT (day, slot) DO UPDATE SET devices = active_days.devices + excluded.devices";

    public const string DeviceDays =
        "SELECT local_day, videos, revenue_micros / 1000000.0 FROM device_days WHERE device_id = @device AND local_day >= @from AND local_day <= @to ORDER BY local_day";

    /// <summary>Whether the log holds a batch not yet folded.</summary>
    public const string Pending = "SELECT EXISTS (SELECT 1 FROM figure_log)";

    /// <summary>Appends a batch's figures to the log, in the batch's transaction.</summary>
    public static async Task LogAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, BatchFigures figures, CancellationToken cancel)
    {
        if (LogCommand(figures) is not { } log)
            return;
        await using var batch = new NpgsqlBatch(connection, transaction) { BatchCommands = { log } };
        await batch.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>The command that appends a batch's figures to the log; null for a batch that stored nothing.</summary>
    public static NpgsqlBatchCommand? LogCommand(BatchFigures figures) =>
        figures.devices.Count == 0 ? null : BatchCommand("INSERT INTO figure_log (figures) VALUES (@f)", ("f", PostgresFigureBatch.Write(figures)));

    /// <summary>
    /// Takes up to <paramref name="batches"/> logged batches off the log (and no more than
    /// <paramref name="bytes"/> of them as stored, but at least one), oldest first, and adds them
    /// up, in the caller's transaction; with how many it took and their size.
    /// </summary>
    public static async Task<(BatchFigures figures, int batches, long bytes)> TakeAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, int batches, int bytes, CancellationToken cancel)
    {
        await using var command = new NpgsqlCommand(
            "WITH sized AS (SELECT id, SUM(pg_column_size(figures)) OVER (ORDER BY id) AS upto FROM (SELECT id, figures FROM figure_log ORDER BY id LIMIT @n) AS first) " +
            "DELETE FROM figure_log USING sized WHERE figure_log.id = sized.id AND (sized.upto <= @bytes OR sized.id = (SELECT MIN(id) FROM sized)) " +
            "RETURNING figure_log.id, figure_log.figures, sized.upto",
            connection,
            transaction);
        command.Parameters.AddWithValue("n", batches);
        command.Parameters.AddWithValue("bytes", (long)bytes);
        var logged = new List<(long id, byte[] figures)>();
        long taken = 0;
        await using (NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel))
            {
                logged.Add((reader.GetInt64(0), reader.GetFieldValue<byte[]>(1)));
                taken = Math.Max(taken, reader.GetInt64(2));
            }
        }
        // In the order the batches were logged, so a device keeps the values of its latest report.
        logged.Sort((a, b) => a.id.CompareTo(b.id));
        var sum = new BatchFigures();
        foreach ((_, byte[] figures) in logged)
            PostgresFigureBatch.ReadInto(figures, sum);
        return (sum, logged.Count, taken);
    }

    /// <summary>Adds folded figures to the figure tables; only the fold writes them, one server at a time.</summary>
    public static async Task AddAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, BatchFigures figures, int valuesPerHour, CancellationToken cancel)
    {
        var bounded = await PostgresFigureBound.ApplyAsync(connection, transaction, figures, valuesPerHour, cancel);
        await using var batch = new NpgsqlBatch(connection, transaction);
        // In the table's key order, so the rows of an hour are found and written together.
        var hours = bounded.OrderBy(h => h.Key.dimension).ThenBy(h => h.Key.hour).ToList();
        batch.BatchCommands.Add(BatchCommand(
            "INSERT INTO figure_hours (dimension, hour, value, network, slot, reports, revenue_micros, skewed) " +
            "SELECT d, h, v, n, '', r, m, s FROM unnest(@d, @h, @v, @n, @r, @m, @s) AS t(d, h, v, n, r, m, s) " +
            "ON CONFLICT (dimension, hour, value, network, slot) DO UPDATE SET reports = figure_hours.reports + excluded.reports, " +
            "revenue_micros = figure_hours.revenue_micros + excluded.revenue_micros, skewed = figure_hours.skewed + excluded.skewed",
            ("d", hours.Select(h => h.Key.dimension).ToArray()),
            ("h", hours.Select(h => h.Key.hour).ToArray()),
            ("v", hours.Select(h => h.Key.value).ToArray()),
            ("n", hours.Select(h => h.Key.network).ToArray()),
            ("r", hours.Select(h => h.Value.reports).ToArray()),
            ("m", hours.Select(h => h.Value.revenueMicros).ToArray()),
            ("s", hours.Select(h => h.Value.skewed).ToArray())));
        // The day roll-ups of the same rows: a breakdown over many days sums one row a day.
        var days = new Dictionary<(int dimension, long day, string value, string network), FigureSums>();
        foreach (var ((dimension, value, network, hour), sums) in hours)
        {
            var key = (dimension, Math.DivRem(hour, 24, out long rest) - (rest < 0 ? 1 : 0), value, network);
            days[key] = days.TryGetValue(key, out FigureSums before)
                ? new FigureSums(before.reports + sums.reports, before.revenueMicros + sums.revenueMicros, before.skewed + sums.skewed)
                : sums;
        }
        var dayRows = days.OrderBy(d => d.Key.dimension).ThenBy(d => d.Key.day).ToList();
        batch.BatchCommands.Add(BatchCommand(
            "INSERT INTO figure_days (dimension, day, value, network, reports, revenue_micros, skewed) " +
            "SELECT * FROM unnest(@d, @day, @v, @n, @r, @m, @s) " +
            "ON CONFLICT (dimension, day, value, network) DO UPDATE SET reports = figure_days.reports + excluded.reports, " +
            "revenue_micros = figure_days.revenue_micros + excluded.revenue_micros, skewed = figure_days.skewed + excluded.skewed",
            ("d", dayRows.Select(d => d.Key.dimension).ToArray()),
            ("day", dayRows.Select(d => d.Key.day).ToArray()),
            ("v", dayRows.Select(d => d.Key.value).ToArray()),
            ("n", dayRows.Select(d => d.Key.network).ToArray()),
            ("r", dayRows.Select(d => d.Value.reports).ToArray()),
            ("m", dayRows.Select(d => d.Value.revenueMicros).ToArray()),
            ("s", dayRows.Select(d => d.Value.skewed).ToArray())));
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
        // A device's first row of a day counts it as seen that day.
        var deviceDays = figures.deviceDays.ToList();
        batch.BatchCommands.Add(BatchCommand(
            "WITH counted AS (INSERT INTO device_days (device_id, local_day, videos, revenue_micros) SELECT * FROM unnest(@id, @day, @r, @m) " +
            "ON CONFLICT (device_id, local_day) DO UPDATE SET videos = device_days.videos + excluded.videos, " +
            "revenue_micros = device_days.revenue_micros + excluded.revenue_micros RETURNING local_day, (xmax = 0) AS fresh) " +
            "INSERT INTO active_days (day, slot, devices) SELECT local_day, '', COUNT(*) FROM counted WHERE fresh GROUP BY local_day " +
            "ON CONFLICT (day, slot) DO UPDATE SET devices = active_days.devices + excluded.devices",
            ("id", deviceDays.Select(d => d.Key.device).ToArray()),
            ("day", deviceDays.Select(d => d.Key.day).ToArray()),
            ("r", deviceDays.Select(d => d.Value.reports).ToArray()),
            ("m", deviceDays.Select(d => d.Value.revenueMicros).ToArray())));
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
