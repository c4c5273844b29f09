using System.Data.Common;
using Match3.ReportServer.Reports;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Match3.ReportServer.Storage;

/// <summary>
/// Reports in an SQLite file. Journal in WAL mode, so readers never wait for the writer; and
/// synchronous=FULL, so each commit is on disk (the log synced) before the request is answered:
/// an acknowledged report survives a crash of the server and a power cut alike. The group
/// commit keeps that affordable: one sync covers every report that arrived meanwhile. What a
/// sync costs grows with the pages a batch changes, so a device's figures come from running
/// figures (<see cref="SqliteDeviceDays"/>) rather than from an index over every report.
/// </summary>
public sealed class SqliteReportStore : SqlReportStore
{
    private static readonly int DeviceIdColumn = Array.IndexOf(ValueColumns, "device_id");
    private static readonly int PhoneTypeColumn = Array.IndexOf(ValueColumns, "phone_type");

    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private Writer? _writer;

    // The figures of committed batches not yet written: each distinct hour, value and device is
    // then written once a while rather than once a batch (a write of figures costs the pages it
    // touches, and values new to each report touch a page each). The mark written with them lets
    // a restart add the figures of the reports stored after it.
    private const long PendingMilliseconds = 3000;
    private const int PendingKeys = 50_000;
    private BatchFigures _pending = new();
    private long _pendingSince = Environment.TickCount64;

    public SqliteReportStore(string dataFolder, StoreLimits? limits = null) : base(limits)
    {
        Directory.CreateDirectory(dataFolder);
        path = Path.Combine(dataFolder, "reports.db");
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true, DefaultTimeout = 30 }.ToString();
    }

    public string path { get; }

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancel);
        // Per connection: wait for a lock rather than fail, and sync every commit.
        using var pragmas = connection.CreateCommand();
        pragmas.CommandText = "PRAGMA busy_timeout = 30000; PRAGMA synchronous = FULL;";
        await pragmas.ExecuteNonQueryAsync(cancel);
        return connection;
    }

    public override async Task InitializeAsync(CancellationToken cancel = default)
    {
        await using var connection = (SqliteConnection)await OpenAsync(cancel);
        await Execute(connection, null, "PRAGMA journal_mode = WAL", cancel);
        using SqliteTransaction transaction = connection.BeginTransaction(deferred: false);
        await Execute(connection, transaction, $"CREATE TABLE IF NOT EXISTS reports (id INTEGER PRIMARY KEY AUTOINCREMENT, {ColumnDefinitions})", cancel);
        await using (SqliteCommand probe = connection.CreateCommand())
        {
            probe.Transaction = transaction;
            probe.CommandText = $"SELECT COUNT(*) FROM pragma_table_info('reports') WHERE name = '{KeyColumn}'";
            // A file from before idempotency keys: its reports had none.
            if (Convert.ToInt64(await probe.ExecuteScalarAsync(cancel)) == 0)
                await Execute(connection, transaction, $"ALTER TABLE reports ADD COLUMN {KeyColumn} TEXT", cancel);
        }
        // The figures tables replace the indexes by device an older file may have, which hold no
        // data of their own and would cost every batch their pages.
        await Execute(connection, transaction,
            KeyIndex + "; " +
            SqliteDeviceDays.Create + "; " + SqliteDeviceDays.Backfill + "; " +
            SqliteOperatorDays.Create + "; " + SqliteOperatorDays.Backfill + "; " +
            SqliteConsoleFigures.Create + "; " + SqliteConsoleFigures.CreateMark,
            cancel);
        await using (SqliteCommand probe = connection.CreateCommand())
        {
            probe.Transaction = transaction;
            probe.CommandText = "SELECT COUNT(*) FROM pragma_table_info('reports') WHERE name = 'day_prev_id'";
            if (Convert.ToInt64(await probe.ExecuteScalarAsync(cancel)) == 0)
                await Execute(connection, transaction, "ALTER TABLE reports ADD COLUMN day_prev_id INTEGER", cancel);
            probe.CommandText = SqliteDeviceDays.HasChains;
            if (Convert.ToInt64(await probe.ExecuteScalarAsync(cancel)) == 0)
                await Execute(connection, transaction, SqliteDeviceDays.Chain, cancel);
        }
        bool marked;
        await using (SqliteCommand probe = connection.CreateCommand())
        {
            probe.Transaction = transaction;
            probe.CommandText = SqliteConsoleFigures.HasMark;
            marked = Convert.ToInt64(await probe.ExecuteScalarAsync(cancel)) > 0;
        }
        // A file with a mark lacks at most the figures of its last reports; one without has them
        // all (from a server that wrote them with each batch) or none (from before they were kept).
        await Execute(connection, transaction,
            (marked ? SqliteConsoleFigures.Recover : SqliteConsoleFigures.Backfill + "; " + SqliteConsoleFigures.MarkLatest) + "; " +
            "DROP INDEX IF EXISTS reports_device_day; DROP INDEX IF EXISTS reports_received",
            cancel);
        await transaction.CommitAsync(cancel);
    }

    private async Task Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql, CancellationToken cancel)
    {
        await using SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.Parameters.AddWithValue("@max", limits.maxEcpm);
        command.Parameters.AddWithValue("@skew", limits.maxClockSkewMinutes);
        await command.ExecuteNonQueryAsync(cancel);
    }

    protected override string LatestOfDeviceSql => SqliteDeviceDays.LatestOfDevice;

    protected override string CountOfDeviceSql => SqliteDeviceDays.CountOfDevice;

    protected override string ReportsPerDaySql => SqliteOperatorDays.ReportsPerDay;

    protected override string RecentDevicesSql => SqliteDeviceDays.RecentDevices;

    protected override string RevenueSum => "TOTAL(revenue_micros)";

    protected override string DeviceDaysSql => SqliteConsoleFigures.DeviceDays(limits.maxEcpm);

    /// <summary>A constraint, a value of the wrong type, too large or out of range: the report's own values.</summary>
    public override bool IsRefusal(Exception failure) =>
        failure is SqliteException { SqliteErrorCode: var code }
        && (code & 0xFF) is raw.SQLITE_CONSTRAINT or raw.SQLITE_MISMATCH or raw.SQLITE_TOOBIG or raw.SQLITE_RANGE;

    public override async Task<bool[]> WriteBatchAsync(IReadOnlyList<StoredReport> reports, CancellationToken cancel = default)
    {
        // One writer connection with its statements prepared once, bound through SQLite's own
        // calls: the batch then costs little more than its rows and one sync.
        await _writeLock.WaitAsync(cancel);
        try
        {
            _writer ??= await OpenWriterAsync(cancel);
            bool[] stored = new bool[reports.Count];
            var days = new Dictionary<string, (long reports, long skewed)>();
            var active = new Dictionary<string, long>();
            var lastOfDay = new Dictionary<(string device, string day), long>();
            using SqliteTransaction transaction = _writer.connection.BeginTransaction();
            for (int i = 0; i < reports.Count; i++)
            {
                StoredReport report = reports[i];
                stored[i] = _writer.Insert(report, lastOfDay, out bool firstOfDay);
                if (!stored[i])
                    continue;
                days.TryGetValue(report.operatorDay, out var day);
                days[report.operatorDay] = (day.reports + 1, day.skewed + (report.clockSkewed ? 1 : 0));
                if (firstOfDay)
                    active[report.localDay] = active.GetValueOrDefault(report.localDay) + 1;
            }
            foreach (var (day, counts) in days)
                _writer.CountDay(day, counts.reports, counts.skewed);
            _writer.CountActive(active);
            BatchFigures figures = BatchFigures.Of(reports, stored, limits.maxEcpm);
            bool flush = Environment.TickCount64 - _pendingSince >= PendingMilliseconds
                || _pending.hours.Count + _pending.devices.Count >= PendingKeys;
            if (flush)
            {
                // Into a copy: a failed commit leaves the pending figures as they were.
                var written = new BatchFigures();
                written.Add(_pending);
                written.Add(figures);
                _writer.CountConsole(written);
            }
            transaction.Commit();
            if (flush)
                StartPending();
            else
                _pending.Add(figures);
            return stored;
        }
        catch
        {
            // A broken connection is not reused: the next batch opens a fresh one.
            _writer?.Dispose();
            _writer = null;
            throw;
        }
        finally
        {
            _writeLock.Release();
        }
    }

    /// <summary>A device's reports, its latest day first, read along the links of each of its days.</summary>
    public override async Task<IReadOnlyList<NumberedReport>> DeviceReportsAsync(string deviceId, DeviceReportCursor? after, int limit, CancellationToken cancel = default)
    {
        await using DbConnection connection = await OpenAsync(cancel);
        var days = new List<(string day, long last)>();
        await using (DbCommand command = Command(connection, SqliteDeviceDays.DaysOfDevice, ("device", deviceId), ("day", after?.localDay ?? "\uffff")))
        await using (DbDataReader reader = await command.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel))
                days.Add((reader.GetString(0), reader.IsDBNull(1) ? 0 : reader.GetInt64(1)));
        }
        var rows = new List<NumberedReport>();
        foreach ((string day, long last) in days)
        {
            long start = last;
            if (after is not null && day == after.localDay)
            {
                await using DbCommand before = Command(connection, SqliteDeviceDays.BeforeOfCursor, ("device", deviceId), ("id", after.id));
                object? found = await before.ExecuteScalarAsync(cancel);
                start = found is null or DBNull ? 0 : Convert.ToInt64(found);
            }
            if (start == 0)
                continue;
            string sql = "WITH RECURSIVE chain(link) AS (SELECT @start UNION ALL SELECT reports.day_prev_id FROM chain JOIN reports ON reports.id = chain.link " +
                "WHERE reports.day_prev_id IS NOT NULL LIMIT @limit) " +
                $"SELECT {ReportColumns} FROM chain JOIN reports ON reports.id = chain.link ORDER BY reports.id DESC";
            await using DbCommand command = Command(connection, sql, ("start", start), ("limit", limit - rows.Count));
            rows.AddRange(await ReadNumberedAsync(command, cancel));
            if (rows.Count >= limit)
                break;
        }
        return rows;
    }

    /// <summary>
    /// Writes the figures added up since the last write, so a read of them sees every stored
    /// report; nothing when there are none.
    /// </summary>
    protected override async Task<DbConnection> OpenFiguresAsync(CancellationToken cancel)
    {
        await _writeLock.WaitAsync(cancel);
        try
        {
            if (!_pending.isEmpty)
            {
                _writer ??= await OpenWriterAsync(cancel);
                try
                {
                    using SqliteTransaction transaction = _writer.connection.BeginTransaction();
                    _writer.CountConsole(_pending);
                    transaction.Commit();
                }
                catch
                {
                    _writer.Dispose();
                    _writer = null;
                    throw;
                }
                StartPending();
            }
        }
        finally
        {
            _writeLock.Release();
        }
        return await OpenAsync(cancel);
    }

    private void StartPending()
    {
        _pending = new BatchFigures();
        _pendingSince = Environment.TickCount64;
    }

    private async Task<Writer> OpenWriterAsync(CancellationToken cancel)
    {
        var connection = (SqliteConnection)await OpenAsync(cancel);
        string[] columns = [.. ValueColumns, .. DerivedColumns, KeyColumn, "day_prev_id"];
        string sql = $"INSERT INTO reports ({string.Join(", ", columns)}) VALUES ({string.Join(", ", columns.Select(_ => "?"))}) {KeyConflict}";
        Check(connection, raw.sqlite3_prepare_v2(connection.Handle, sql, out sqlite3_stmt insert));
        Check(connection, raw.sqlite3_prepare_v2(connection.Handle, SqliteDeviceDays.Count, out sqlite3_stmt count));
        Check(connection, raw.sqlite3_prepare_v2(connection.Handle, SqliteOperatorDays.Count, out sqlite3_stmt countDay));
        Check(connection, raw.sqlite3_prepare_v2(connection.Handle, SqliteDeviceDays.LastOfDay, out sqlite3_stmt dayExists));
        Check(connection, raw.sqlite3_prepare_v2(connection.Handle, SqliteConsoleFigures.CountHour, out sqlite3_stmt countHour));
        Check(connection, raw.sqlite3_prepare_v2(connection.Handle, SqliteConsoleFigures.CountDevice, out sqlite3_stmt countDevice));
        Check(connection, raw.sqlite3_prepare_v2(connection.Handle, SqliteConsoleFigures.CountActive, out sqlite3_stmt countActive));
        Check(connection, raw.sqlite3_prepare_v2(connection.Handle, SqliteConsoleFigures.MarkLatest, out sqlite3_stmt mark));
        return new Writer(connection, insert, count, countDay, dayExists, countHour, countDevice, countActive, mark);
    }

    private static void Check(SqliteConnection connection, int code)
    {
        if (code != raw.SQLITE_OK && code != raw.SQLITE_DONE)
            throw new SqliteException(raw.sqlite3_errmsg(connection.Handle).utf8_to_string(), code);
    }

    public override void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
        _writeLock.Dispose();
        base.Dispose();
    }

    private sealed record Writer(
        SqliteConnection connection, sqlite3_stmt insert, sqlite3_stmt count, sqlite3_stmt countDay, sqlite3_stmt dayExists,
        sqlite3_stmt countHour, sqlite3_stmt countDevice, sqlite3_stmt countActive, sqlite3_stmt mark) : IDisposable
    {
        /// <summary>
        /// Stores the report, linked to its device's report before it on its day, and counts it
        /// for its device; false, and nothing counted, when its device already stored its key.
        /// <paramref name="firstOfDay"/>: the device's first report of its day (looked up once per
        /// device and day of a batch, then kept in <paramref name="lastOfDay"/>).
        /// </summary>
        public bool Insert(StoredReport report, Dictionary<(string device, string day), long> lastOfDay, out bool firstOfDay)
        {
            firstOfDay = false;
            string device = report.values[DeviceIdColumn];
            var dayKey = (device, report.localDay);
            bool known = lastOfDay.TryGetValue(dayKey, out long previous);
            bool dayFound = known;
            if (!known)
            {
                Check(connection, raw.sqlite3_bind_text(dayExists, 1, device));
                Check(connection, raw.sqlite3_bind_text(dayExists, 2, report.localDay));
                int found = raw.sqlite3_step(dayExists);
                if (found == raw.SQLITE_ROW)
                {
                    dayFound = true;
                    // A day counted before its reports were linked starts a link of its own.
                    previous = raw.sqlite3_column_type(dayExists, 0) == raw.SQLITE_NULL ? 0 : raw.sqlite3_column_int64(dayExists, 0);
                }
                raw.sqlite3_reset(dayExists);
                Check(connection, found == raw.SQLITE_ROW ? raw.SQLITE_DONE : found);
            }
            int column = 1;
            foreach (string value in report.values)
                Check(connection, raw.sqlite3_bind_text(insert, column++, value));
            Check(connection, raw.sqlite3_bind_int64(insert, column++, report.receivedMs));
            Check(connection, raw.sqlite3_bind_text(insert, column++, report.localDay));
            Check(connection, raw.sqlite3_bind_text(insert, column++, report.localMonth));
            Check(connection, raw.sqlite3_bind_double(insert, column++, report.ecpmValue));
            Check(connection, raw.sqlite3_bind_int64(insert, column++, report.offsetMinutes));
            Check(connection, report.idempotencyKey is null ? raw.sqlite3_bind_null(insert, column++) : raw.sqlite3_bind_text(insert, column++, report.idempotencyKey));
            Check(connection, previous == 0 ? raw.sqlite3_bind_null(insert, column) : raw.sqlite3_bind_int64(insert, column, previous));
            Step(insert);
            if (raw.sqlite3_changes(connection.Handle) == 0)
                return false;

            long id = raw.sqlite3_last_insert_rowid(connection.Handle);
            firstOfDay = !dayFound;
            lastOfDay[dayKey] = id;
            Check(connection, raw.sqlite3_bind_text(count, 1, device));
            Check(connection, raw.sqlite3_bind_text(count, 2, report.localDay));
            Check(connection, raw.sqlite3_bind_text(count, 3, report.localMonth));
            Check(connection, raw.sqlite3_bind_double(count, 4, report.ecpmValue));
            Check(connection, raw.sqlite3_bind_int64(count, 5, report.receivedMs));
            Check(connection, raw.sqlite3_bind_int64(count, 6, report.offsetMinutes));
            Check(connection, raw.sqlite3_bind_text(count, 7, report.values[PhoneTypeColumn]));
            Check(connection, raw.sqlite3_bind_int64(count, 8, id));
            Step(count);
            return true;
        }

        /// <summary>Adds the figures to their rows and moves the mark to the latest report.</summary>
        public void CountConsole(BatchFigures figures)
        {
            foreach (var ((dimension, value, network, hour), sums) in figures.hours)
            {
                Check(connection, raw.sqlite3_bind_int(countHour, 1, dimension));
                Check(connection, raw.sqlite3_bind_int64(countHour, 2, hour));
                Check(connection, raw.sqlite3_bind_text(countHour, 3, value));
                Check(connection, raw.sqlite3_bind_text(countHour, 4, network));
                Check(connection, raw.sqlite3_bind_int64(countHour, 5, sums.reports));
                Check(connection, raw.sqlite3_bind_int64(countHour, 6, sums.revenueMicros));
                Check(connection, raw.sqlite3_bind_int64(countHour, 7, sums.skewed));
                Step(countHour);
            }
            foreach (var (device, sums) in figures.devices)
            {
                Check(connection, raw.sqlite3_bind_text(countDevice, 1, device));
                Check(connection, raw.sqlite3_bind_int64(countDevice, 2, sums.reports));
                Check(connection, raw.sqlite3_bind_int64(countDevice, 3, sums.revenueMicros));
                Check(connection, raw.sqlite3_bind_int64(countDevice, 4, sums.lastReceivedMs));
                Check(connection, raw.sqlite3_bind_text(countDevice, 5, sums.phoneBrand));
                Check(connection, raw.sqlite3_bind_text(countDevice, 6, sums.phoneType));
                Check(connection, raw.sqlite3_bind_text(countDevice, 7, sums.appName));
                Check(connection, raw.sqlite3_bind_text(countDevice, 8, sums.channel));
                Step(countDevice);
            }
            Step(mark);
        }

        public void CountActive(Dictionary<string, long> active)
        {
            foreach (var (day, devices) in active)
            {
                Check(connection, raw.sqlite3_bind_text(countActive, 1, day));
                Check(connection, raw.sqlite3_bind_int64(countActive, 2, devices));
                Step(countActive);
            }
        }

        public void CountDay(string day, long reports, long skewed)
        {
            Check(connection, raw.sqlite3_bind_text(countDay, 1, day));
            Check(connection, raw.sqlite3_bind_int64(countDay, 2, reports));
            Check(connection, raw.sqlite3_bind_int64(countDay, 3, skewed));
            Step(countDay);
        }

        private void Step(sqlite3_stmt statement)
        {
            int stepped = raw.sqlite3_step(statement);
            raw.sqlite3_reset(statement);
            Check(connection, stepped);
        }

        public void Dispose()
        {
            insert.Dispose();
            count.Dispose();
            countDay.Dispose();
            dayExists.Dispose();
            countHour.Dispose();
            countDevice.Dispose();
            countActive.Dispose();
            mark.Dispose();
            connection.Dispose();
        }
    }
}
