using System.Data.Common;
using Match3.ReportServer.Reports;
using Npgsql;
using NpgsqlTypes;

namespace Match3.ReportServer.Storage;

/// <summary>
/// Reports in PostgreSQL, for operators who run several servers over one database. A batch is
/// one transaction with its figures' row of the log (<see cref="PostgresConsoleFigures"/>): a
/// batch without idempotency keys as one round trip of two inserts; one with keys as a binary
/// COPY of the reports without one, an insert of those with one that passes over keys already
/// stored, then the log. With the server's default synchronous_commit it is on disk when the
/// commit returns.
/// </summary>
public sealed partial class PostgresReportStore(string connectionString, StoreLimits? limits = null) : SqlReportStore(limits)
{
    // Any fixed number: only the servers of this project take this lock, while creating the table.
    private const long SchemaLock = 0x6D61_7463_6833;

    // Taken by the fold's transaction, so one server at a time folds the log.
    private const long FoldLock = 0x6D61_7463_6834;

    /// <summary>The logged batches one fold transaction takes at most, and their size at most (as stored).</summary>
    private const int FoldSlice = 4096;

    private const int FoldSliceBytes = 16 << 20;

    private static readonly int DeviceIdColumn = Array.IndexOf(ValueColumns, "device_id");

    private readonly NpgsqlDataSource _source = CreateSource(connectionString);
    private readonly CancellationTokenSource _stop = new();
    private Task? _folding;

    /// <summary>
    /// The writes run the same few statements again and again: prepared once per connection,
    /// PostgreSQL plans them once. The store keeps no session state, so a connection back in the
    /// pool needs no reset (which would drop the prepared statements and cost every write a
    /// DISCARD ALL). A connection string that says otherwise wins.
    /// </summary>
    private static NpgsqlDataSource CreateSource(string connectionString)
    {
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        if (!connectionString.Contains("prepare", StringComparison.OrdinalIgnoreCase))
            builder.ConnectionStringBuilder.MaxAutoPrepare = 32;
        if (!connectionString.Contains("reset", StringComparison.OrdinalIgnoreCase))
            builder.ConnectionStringBuilder.NoResetOnClose = true;
        return builder.Build();
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel) => await _source.OpenConnectionAsync(cancel);

    public override async Task InitializeAsync(CancellationToken cancel = default)
    {
        await using NpgsqlConnection connection = await _source.OpenConnectionAsync(cancel);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(cancel);
        // Several servers may start at once; one creates the table, the others then find it.
        await using (var command = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({SchemaLock})", connection, transaction))
            await command.ExecuteNonQueryAsync(cancel);
        bool hadFigures, hadLog, hadDays;
        await using (var command = new NpgsqlCommand(PostgresConsoleFigures.Layout, connection, transaction))
        await using (NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancel))
        {
            await reader.ReadAsync(cancel);
            (hadFigures, hadLog, hadDays) = (reader.GetBoolean(0), reader.GetBoolean(1), reader.GetBoolean(2));
        }
        // One index serves a device's figures and its latest report. A table from before
        // idempotency keys gets the column (without a default it costs no rewrite). Reports
        // stored before the figures get theirs once; figures of the slots of parallel writers
        // (before the log) are folded into one row a key; the day roll-ups are built once from
        // the hours.
        string ddl = $"CREATE TABLE IF NOT EXISTS reports (id BIGSERIAL PRIMARY KEY, {ColumnDefinitions}); " +
            $"ALTER TABLE reports ADD COLUMN IF NOT EXISTS {KeyColumn} TEXT; " +
            "CREATE INDEX IF NOT EXISTS reports_device_day ON reports (device_id, local_month, local_day); " +
            KeyIndex + "; " +
            PostgresConsoleFigures.Create +
            (hadFigures ? string.Empty : "; " + PostgresConsoleFigures.Backfill) +
            (hadFigures && !hadLog ? "; " + PostgresConsoleFigures.FoldSlots : string.Empty) +
            (hadDays ? string.Empty : "; " + PostgresConsoleFigures.DaysFromHours);
        await using (var command = new NpgsqlCommand(ddl, connection, transaction))
        {
            command.Parameters.AddWithValue("max", limits.maxEcpm);
            command.Parameters.AddWithValue("skew", limits.maxClockSkewMinutes);
            await command.ExecuteNonQueryAsync(cancel);
        }
        await transaction.CommitAsync(cancel);
        _folding ??= Task.Run(() => FoldEverySecondAsync(_stop.Token));
    }

    /// <summary>Adds every batch logged so far (by any server) to the figure tables.</summary>
    public async Task FoldFiguresAsync(CancellationToken cancel = default)
    {
        // In slices, so a long log (a server that could not fold for a while) costs no huge
        // transaction; a slice short of full took the log's end, and what writers logged since
        // waits for the next fold (folding it at once would fold all the time, a few batches each).
        while (await FoldSliceAsync(cancel))
        {
        }
    }

    /// <summary>For callers of the earlier fold of past hours: the log holds no hours apart, so every logged batch is folded.</summary>
    public Task FoldFiguresAsync(long beforeHour, CancellationToken cancel = default) => FoldFiguresAsync(cancel);

    /// <summary>Folds a slice of the log; whether the slice was cut short by its bounds (so more may wait).</summary>
    private async Task<bool> FoldSliceAsync(CancellationToken cancel)
    {
        await using NpgsqlConnection connection = await _source.OpenConnectionAsync(cancel);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(cancel);
        await using (var command = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({FoldLock})", connection, transaction))
            await command.ExecuteNonQueryAsync(cancel);
        (BatchFigures figures, int batches, long bytes) = await PostgresConsoleFigures.TakeAsync(connection, transaction, FoldSlice, FoldSliceBytes, cancel);
        if (batches == 0)
            return false;
        await PostgresConsoleFigures.AddAsync(connection, transaction, figures, this.limits.figureValuesPerHour, cancel);
        await transaction.CommitAsync(cancel);
        // Near the size bound, the next batch most likely did not fit.
        return batches == FoldSlice || bytes >= FoldSliceBytes / 2;
    }

    private async Task FoldEverySecondAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1));
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
            {
                try
                {
                    await FoldFiguresAsync(stop);
                }
                catch (Exception ex) when (ex is NpgsqlException or PostgresException or InvalidDataException)
                {
                    // The batches stay in the log (the fold's transaction rolled back); the next second tries again.
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The store is closing.
        }
    }

    /// <summary>
    /// A read of the figures first folds what the log holds, so it sees every stored report; a
    /// look at the log (one round trip) spares the fold's transaction when it holds nothing.
    /// </summary>
    protected override async Task<DbConnection> OpenFiguresAsync(CancellationToken cancel)
    {
        NpgsqlConnection connection = await _source.OpenConnectionAsync(cancel);
        try
        {
            await using var pending = new NpgsqlCommand(PostgresConsoleFigures.Pending, connection);
            if (await pending.ExecuteScalarAsync(cancel) is true)
                await FoldFiguresAsync(cancel);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>A report whose skew is past the bound counts under its arrival day (UTC); an arrival outside the calendar (a damaged row) under its device's.</summary>
    protected override string ReportsPerDaySql =>
        "SELECT day, COUNT(*), SUM(skewed) FROM (" +
        "SELECT CASE WHEN abs(offset_minutes) > @skew AND received_ms BETWEEN 0 AND 253402300799999 " +
        "THEN to_char(to_timestamp(received_ms / 1000.0) AT TIME ZONE 'UTC', 'YYYY-MM-DD') ELSE local_day END AS day, " +
        "CASE WHEN abs(offset_minutes) > @skew THEN 1 ELSE 0 END AS skewed FROM reports) AS days " +
        "GROUP BY day ORDER BY day DESC LIMIT @limit";

    protected override string RevenueSum => "SUM(revenue_micros)";

    protected override string DeviceDaysSql => PostgresConsoleFigures.DeviceDays;

    /// <summary>Data exceptions (a NUL, an encoding, a number out of range), integrity violations and values past a limit.</summary>
    public override bool IsRefusal(Exception failure) =>
        failure is PostgresException { SqlState: var state } && (state.StartsWith("22", StringComparison.Ordinal) || state.StartsWith("23", StringComparison.Ordinal) || state.StartsWith("54", StringComparison.Ordinal));

    public override async Task<bool[]> WriteBatchAsync(IReadOnlyList<StoredReport> reports, CancellationToken cancel = default)
    {
        bool[] stored = new bool[reports.Count];
        var keyed = new List<int>();
        var firstOfKey = new HashSet<(string device, string key)>();
        for (int i = 0; i < reports.Count; i++)
        {
            if (reports[i].idempotencyKey is not { } key)
                stored[i] = true;
            else if (firstOfKey.Add((reports[i].values[DeviceIdColumn], key)))
                keyed.Add(i);
            // A later report of the batch with the same device and key is the same report again.
        }
        await using NpgsqlConnection connection = await _source.OpenConnectionAsync(cancel);
        if (keyed.Count == 0 && stored.All(s => s))
        {
            await WriteUnkeyedAsync(connection, reports, cancel);
            return stored;
        }
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(cancel);
        if (reports.Any(r => r.idempotencyKey is null))
            await CopyAsync(connection, reports, cancel);
        if (keyed.Count > 0)
        {
            HashSet<(string, string)> inserted = await InsertKeyedAsync(connection, transaction, keyed.Select(i => reports[i]).ToList(), cancel);
            foreach (int i in keyed)
                stored[i] = inserted.Contains((reports[i].values[DeviceIdColumn], reports[i].idempotencyKey!));
        }
        await PostgresConsoleFigures.LogAsync(connection, transaction, BatchFigures.Of(reports, stored, limits.maxEcpm), cancel);
        await transaction.CommitAsync(cancel);
        return stored;
    }

    /// <summary>
    /// A batch without keys, whose figures are known before it is stored: the reports and their
    /// logged figures in one round trip, which PostgreSQL runs as one implicit transaction (its
    /// commit answers the batch's last command), so a writer waits on nothing but that commit.
    /// </summary>
    private async Task WriteUnkeyedAsync(NpgsqlConnection connection, IReadOnlyList<StoredReport> reports, CancellationToken cancel)
    {
        bool[] all = new bool[reports.Count];
        Array.Fill(all, true);
        await using var batch = new NpgsqlBatch(connection);
        var insert = new NpgsqlBatchCommand($"INSERT INTO reports ({AllColumns}) SELECT * FROM unnest({string.Join(", ", ValueColumns.Concat(DerivedColumns).Select((_, i) => "@c" + i))})");
        AddColumns(insert.Parameters, reports);
        batch.BatchCommands.Add(insert);
        if (PostgresConsoleFigures.LogCommand(BatchFigures.Of(reports, all, limits.maxEcpm)) is { } log)
            batch.BatchCommands.Add(log);
        await batch.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>The reports' columns <see cref="AllColumns"/> as arrays @c0, @c1, ... for unnest.</summary>
    private static void AddColumns(NpgsqlParameterCollection parameters, IReadOnlyList<StoredReport> reports)
    {
        int c = 0;
        for (int v = 0; v < ValueColumns.Length; v++)
            parameters.AddWithValue("c" + c++, reports.Select(r => r.values[v]).ToArray());
        parameters.AddWithValue("c" + c++, reports.Select(r => r.receivedMs).ToArray());
        parameters.AddWithValue("c" + c++, reports.Select(r => r.localDay).ToArray());
        parameters.AddWithValue("c" + c++, reports.Select(r => r.localMonth).ToArray());
        parameters.AddWithValue("c" + c++, reports.Select(r => r.ecpmValue).ToArray());
        parameters.AddWithValue("c" + c, reports.Select(r => r.offsetMinutes).ToArray());
    }

    /// <summary>The reports without a key.</summary>
    private static async Task CopyAsync(NpgsqlConnection connection, IReadOnlyList<StoredReport> reports, CancellationToken cancel)
    {
        await using NpgsqlBinaryImporter copy = await connection.BeginBinaryImportAsync($"COPY reports ({AllColumns}) FROM STDIN (FORMAT BINARY)", cancel);
        foreach (StoredReport report in reports)
        {
            if (report.idempotencyKey is not null)
                continue;
            await copy.StartRowAsync(cancel);
            foreach (string value in report.values)
                await copy.WriteAsync(value, NpgsqlDbType.Text, cancel);
            await copy.WriteAsync(report.receivedMs, NpgsqlDbType.Bigint, cancel);
            await copy.WriteAsync(report.localDay, NpgsqlDbType.Text, cancel);
            await copy.WriteAsync(report.localMonth, NpgsqlDbType.Text, cancel);
            await copy.WriteAsync(report.ecpmValue, NpgsqlDbType.Double, cancel);
            await copy.WriteAsync(report.offsetMinutes, NpgsqlDbType.Bigint, cancel);
        }
        await copy.CompleteAsync(cancel);
    }

    /// <summary>The (device, key) pairs stored now; those left out were stored before, perhaps by another server just now.</summary>
    private static async Task<HashSet<(string, string)>> InsertKeyedAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, List<StoredReport> reports, CancellationToken cancel)
    {
        string[] columns = [.. ValueColumns, .. DerivedColumns, KeyColumn];
        await using var command = new NpgsqlCommand(
            $"INSERT INTO reports ({string.Join(", ", columns)}) SELECT * FROM unnest({string.Join(", ", columns.Select((_, i) => "@c" + i))}) " +
            $"{KeyConflict} RETURNING device_id, {KeyColumn}",
            connection,
            transaction);
        AddColumns(command.Parameters, reports);
        command.Parameters.AddWithValue("c" + (columns.Length - 1), reports.Select(r => r.idempotencyKey!).ToArray());
        var inserted = new HashSet<(string, string)>();
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
            inserted.Add((reader.GetString(0), reader.GetString(1)));
        return inserted;
    }

    public override void Dispose()
    {
        _stop.Cancel();
        try
        {
            _folding?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // A fold that failed while closing leaves its rows unfolded, which still sum right.
        }
        _stop.Dispose();
        _source.Dispose();
        base.Dispose();
    }
}
