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
    private SqlitePendingFigures _pending = new();
    private long _pendingSince = Environment.TickCount64;
    private readonly SqliteFigureBound _bound;
    private SqliteCheckpointer? _checkpointer;

    // Each device day's last report, as committed: the writer alone adds reports, so a device's
    // next report on the day links to it without a lookup in the file.
    private const int LastOfDayKept = 100_000;
    private readonly Dictionary<(string device, string day), long> _lastOfDay = [];

    public SqliteReportStore(string dataFolder, StoreLimits? limits = null) : base(limits)
    {
        Directory.CreateDirectory(dataFolder);
        path = Path.Combine(dataFolder, "reports.db");
        _bound = new SqliteFigureBound(this.limits.figureValuesPerHour);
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
        bool hasDays;
        await using (SqliteCommand probe = connection.CreateCommand())
        {
            probe.Transaction = transaction;
            probe.CommandText = SqliteConsoleFigures.HasDays;
            hasDays = Convert.ToInt64(await probe.ExecuteScalarAsync(cancel)) > 0;
        }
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
        // A file with a mark lacks at most the figures of its last reports (added below); one
        // without has them all (from a server that wrote them with each batch) or none (from
        // before they were kept). The day figures of a file from before them fold its hours.
        await Execute(connection, transaction,
            (marked ? string.Empty : SqliteConsoleFigures.Backfill + "; " + SqliteConsoleFigures.MarkLatest + "; ") +
            (hasDays ? string.Empty : SqliteConsoleFigures.CreateDays + "; " + SqliteConsoleFigures.FoldDays + "; ") +
            "DROP INDEX IF EXISTS reports_device_day; DROP INDEX IF EXISTS reports_received",
            cancel);
        await transaction.CommitAsync(cancel);
        if (marked)
            await RecoverFiguresAsync(cancel);
        _checkpointer ??= new SqliteCheckpointer(async stop => (SqliteConnection)await OpenAsync(stop));
    }

    /// <summary>
    /// Adds the figures of the reports stored after the mark (the server stopped before it wrote
    /// them) the way the writer adds a batch's, within their hours' bounds, and moves the mark in
    /// the same transaction: a stop meanwhile leaves them to the next start, never counted twice.
    /// </summary>
    private async Task RecoverFiguresAsync(CancellationToken cancel)
    {
        await _writeLock.WaitAsync(cancel);
        try
        {
            _writer ??= await OpenWriterAsync(cancel);
            using SqliteTransaction transaction = _writer.connection.BeginTransaction();
            var reports = new List<StoredReport>();
            await using (SqliteCommand command = _writer.connection.CreateCommand())
            {
                command.Transaction = transaction;
                command.CommandText = SqliteConsoleFigures.PastMark($"{AllColumns}, {KeyColumn}");
                await using SqliteDataReader reader = await command.ExecuteReaderAsync(cancel);
                while (await reader.ReadAsync(cancel))
                {
                    StoredReport report = ReadReport(reader);
                    reports.Add(report with { clockSkewed = Math.Abs(report.offsetMinutes) > limits.maxClockSkewMinutes });
                    if (reports.Count == 10_000)
                        AddPending(reports);
                }
            }
            AddPending(reports);
            _writer.CountConsole(_pending);
            transaction.Commit();
            _bound.Commit();
            StartPending();
        }
        catch
        {
            _writer?.Dispose();
            _writer = null;
            _pending = new SqlitePendingFigures();
            _bound.Begin();
            throw;
        }
        finally
        {
            _writeLock.Release();
        }
    }

    private void AddPending(List<StoredReport> reports)
    {
        _pending.Add(SqlitePendingFigures.Of(reports, Enumerable.Repeat(true, reports.Count).ToArray(), limits.maxEcpm, _bound, _writer!));
        reports.Clear();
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
            _writer.Begin();
            for (int i = 0; i < reports.Count; i++)
            {
                StoredReport report = reports[i];
                stored[i] = _writer.Insert(report, lastOfDay, _lastOfDay, out bool firstOfDay);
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
            _bound.Begin();
            SqlitePendingFigures figures = SqlitePendingFigures.Of(reports, stored, limits.maxEcpm, _bound, _writer);
            bool flush = Environment.TickCount64 - _pendingSince >= PendingMilliseconds || _pending.keys >= PendingKeys;
            if (flush)
            {
                // Into a copy: a failed commit leaves the pending figures as they were.
                var written = new SqlitePendingFigures();
                written.Add(_pending);
                written.Add(figures);
                _writer.CountConsole(written);
            }
            _writer.Commit();
            _bound.Commit();
            if (_lastOfDay.Count + lastOfDay.Count > LastOfDayKept)
                _lastOfDay.Clear();
            foreach (var (day, last) in lastOfDay)
                _lastOfDay[day] = last;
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

    /// <summary>The breakdown over the whole UTC days of the range from the day figures, and its edges' hours from the hour figures.</summary>
    public override async Task<IReadOnlyList<ValueFigures>?> BreakdownAsync(ConsoleDimension dimension, long fromHour, long toHour, ConsoleFilter? filter, int limit, CancellationToken cancel = default)
    {
        bool byNetwork = dimension.code == ConsoleDimension.NetworkCode;
        string key = byNetwork ? "network" : "value";
        string condition;
        var parameters = new List<(string, object)> { ("from", fromHour), ("to", toHour), ("limit", limit) };
        if (filter is null || filter.dimension.code == ConsoleDimension.NetworkCode)
        {
            // The dimension's rows, of one network when filtered by it.
            condition = "dimension = @dimension" + (filter is null ? string.Empty : " AND network = @network");
            parameters.Add(("dimension", dimension.code));
            parameters.Add(("network", filter?.value ?? string.Empty));
        }
        else if (byNetwork || filter.dimension.code == dimension.code)
        {
            // Filtered by a value of another dimension: its rows, by network or as the one value.
            condition = "dimension = @dimension AND value = @value";
            parameters.Add(("dimension", filter.dimension.code));
            parameters.Add(("value", filter.value));
        }
        else
        {
            return null;
        }
        // The whole days inside the range; none when it holds none, and then only its hours.
        long fromDay = BatchFigures.DayOf(fromHour + 23), toDay = BatchFigures.DayOf(toHour);
        if (fromDay >= toDay)
            (fromDay, toDay) = (0, 0);
        long dayHours = fromDay < toDay ? fromDay * 24 : toHour;
        long afterDays = fromDay < toDay ? toDay * 24 : toHour;
        parameters.AddRange([("fromDay", fromDay), ("toDay", toDay), ("dayHours", dayHours), ("afterDays", afterDays)]);
        await using DbConnection connection = await OpenFiguresAsync(cancel);
        await using DbCommand command = Command(connection, SqliteConsoleFigures.Breakdown(key, RevenueSum, condition), [.. parameters]);
        var rows = new List<ValueFigures>();
        await using DbDataReader reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
            rows.Add(new ValueFigures(reader.GetString(0), Convert.ToInt64(reader.GetValue(1)), Money(reader.GetValue(2)), Convert.ToInt64(reader.GetValue(3))));
        return rows;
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
                    _writer.Begin();
                    _writer.CountConsole(_pending);
                    _writer.Commit();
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
        _pending = new SqlitePendingFigures();
        _pendingSince = Environment.TickCount64;
        _bound.Written();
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
        Check(connection, raw.sqlite3_prepare_v2(connection.Handle, SqliteConsoleFigures.CountDay, out sqlite3_stmt countFigureDay));
        Check(connection, raw.sqlite3_prepare_v2(connection.Handle, SqliteConsoleFigures.KeysOfHour, out sqlite3_stmt keysOfHour));
        // The transaction's statements too: through the ADO.NET transaction each would be prepared again per batch.
        Check(connection, raw.sqlite3_prepare_v2(connection.Handle, "BEGIN IMMEDIATE", out sqlite3_stmt begin));
        Check(connection, raw.sqlite3_prepare_v2(connection.Handle, "COMMIT", out sqlite3_stmt commit));
        Check(connection, raw.sqlite3_prepare_v2(connection.Handle, "ROLLBACK", out sqlite3_stmt rollback));
        return new Writer(connection, insert, count, countDay, dayExists, countHour, countDevice, countActive, mark, countFigureDay, keysOfHour, begin, commit, rollback);
    }

    private static void Check(SqliteConnection connection, int code)
    {
        if (code != raw.SQLITE_OK && code != raw.SQLITE_DONE)
            throw new SqliteException(raw.sqlite3_errmsg(connection.Handle).utf8_to_string(), code);
    }

    public override void Dispose()
    {
        _checkpointer?.Dispose();
        _checkpointer = null;
        _writer?.Dispose();
        _writer = null;
        _writeLock.Dispose();
        base.Dispose();
    }

    private sealed record Writer(
        SqliteConnection connection, sqlite3_stmt insert, sqlite3_stmt count, sqlite3_stmt countDay, sqlite3_stmt dayExists,
        sqlite3_stmt countHour, sqlite3_stmt countDevice, sqlite3_stmt countActive, sqlite3_stmt mark,
        sqlite3_stmt countFigureDay, sqlite3_stmt keysOfHour, sqlite3_stmt begin, sqlite3_stmt commit, sqlite3_stmt rollback) : IDisposable, SqliteFigureBound.IStoredKeys
    {
        /// <summary>
        /// Stores the report, linked to its device's report before it on its day, and counts it
        /// for its device; false, and nothing counted, when its device already stored its key.
        /// <paramref name="firstOfDay"/>: the device's first report of its day (found in the
        /// <paramref name="committed"/> batches' last reports, or looked up once per device and day
        /// of a batch, then kept in <paramref name="lastOfDay"/>).
        /// </summary>
        public bool Insert(StoredReport report, Dictionary<(string device, string day), long> lastOfDay, Dictionary<(string device, string day), long> committed, out bool firstOfDay)
        {
            firstOfDay = false;
            string device = report.values[DeviceIdColumn];
            var dayKey = (device, report.localDay);
            bool known = lastOfDay.TryGetValue(dayKey, out long previous) || committed.TryGetValue(dayKey, out previous);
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

        /// <summary>Adds the figures to their hours' and days' rows and moves the mark to the latest report.</summary>
        public void CountConsole(SqlitePendingFigures figures)
        {
            // In the order of the rows' keys, so the writes walk each table once.
            var days = new SortedDictionary<(int dimension, long day, string value, string network), FigureSums>(RowOrder.Instance);
            foreach (var ((dimension, value, network, hour), sums) in figures.hours.OrderBy(h => (h.Key.dimension, h.Key.hour, h.Key.value, h.Key.network), RowOrder.Instance))
            {
                var day = (dimension, BatchFigures.DayOf(hour), value, network);
                days.TryGetValue(day, out FigureSums mine);
                days[day] = new FigureSums(mine.reports + sums.reports, mine.revenueMicros + sums.revenueMicros, mine.skewed + sums.skewed);
                Check(connection, raw.sqlite3_bind_int(countHour, 1, dimension));
                Check(connection, raw.sqlite3_bind_int64(countHour, 2, hour));
                Check(connection, raw.sqlite3_bind_text(countHour, 3, value));
                Check(connection, raw.sqlite3_bind_text(countHour, 4, network));
                Check(connection, raw.sqlite3_bind_int64(countHour, 5, sums.reports));
                Check(connection, raw.sqlite3_bind_int64(countHour, 6, sums.revenueMicros));
                Check(connection, raw.sqlite3_bind_int64(countHour, 7, sums.skewed));
                Step(countHour);
            }
            foreach (var ((dimension, day, value, network), sums) in days)
            {
                Check(connection, raw.sqlite3_bind_int(countFigureDay, 1, dimension));
                Check(connection, raw.sqlite3_bind_int64(countFigureDay, 2, day));
                Check(connection, raw.sqlite3_bind_text(countFigureDay, 3, value));
                Check(connection, raw.sqlite3_bind_text(countFigureDay, 4, network));
                Check(connection, raw.sqlite3_bind_int64(countFigureDay, 5, sums.reports));
                Check(connection, raw.sqlite3_bind_int64(countFigureDay, 6, sums.revenueMicros));
                Check(connection, raw.sqlite3_bind_int64(countFigureDay, 7, sums.skewed));
                Step(countFigureDay);
            }
            foreach (var (device, sums) in figures.devices.OrderBy(d => d.Key, StringComparer.Ordinal))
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

        public void Begin() => Step(begin);

        public void Commit() => Step(commit);

        public List<(string value, string network)> KeysOf(int dimension, long hour)
        {
            Check(connection, raw.sqlite3_bind_int(keysOfHour, 1, dimension));
            Check(connection, raw.sqlite3_bind_int64(keysOfHour, 2, hour));
            var keys = new List<(string, string)>();
            int stepped;
            while ((stepped = raw.sqlite3_step(keysOfHour)) == raw.SQLITE_ROW)
                keys.Add((raw.sqlite3_column_text(keysOfHour, 0).utf8_to_string(), raw.sqlite3_column_text(keysOfHour, 1).utf8_to_string()));
            raw.sqlite3_reset(keysOfHour);
            Check(connection, stepped);
            return keys;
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

        /// <summary>Rolls back a transaction left open by a failure, so the pooled connection comes back clean.</summary>
        public void Dispose()
        {
            if (raw.sqlite3_get_autocommit(connection.Handle) == 0)
            {
                raw.sqlite3_step(rollback);
                raw.sqlite3_reset(rollback);
            }
            begin.Dispose();
            commit.Dispose();
            rollback.Dispose();
            insert.Dispose();
            count.Dispose();
            countDay.Dispose();
            dayExists.Dispose();
            countHour.Dispose();
            countDevice.Dispose();
            countActive.Dispose();
            mark.Dispose();
            countFigureDay.Dispose();
            keysOfHour.Dispose();
            connection.Dispose();
        }
    }

    /// <summary>The order of the figures tables' keys: dimension, hour or day, value, network (texts ordinal, near enough to SQLite's for the writes to walk in order).</summary>
    private sealed class RowOrder : IComparer<(int dimension, long at, string value, string network)>
    {
        public static readonly RowOrder Instance = new();

        public int Compare((int dimension, long at, string value, string network) a, (int dimension, long at, string value, string network) b)
        {
            int c = a.dimension.CompareTo(b.dimension);
            if (c == 0)
                c = a.at.CompareTo(b.at);
            if (c == 0)
                c = string.CompareOrdinal(a.value, b.value);
            return c != 0 ? c : string.CompareOrdinal(a.network, b.network);
        }
    }
}
