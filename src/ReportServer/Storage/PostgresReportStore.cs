using System.Data.Common;
using Match3.ReportServer.Reports;
using Npgsql;
using NpgsqlTypes;

namespace Match3.ReportServer.Storage;

/// <summary>
/// Reports in PostgreSQL, for operators who run several servers over one database. A batch is
/// one transaction: a binary COPY of the reports without an idempotency key, and one insert of
/// those with one that passes over keys already stored. With the server's default
/// synchronous_commit it is on disk when the commit returns.
/// </summary>
public sealed class PostgresReportStore(string connectionString, StoreLimits? limits = null) : SqlReportStore(limits)
{
    // Any fixed number: only the servers of this project take this lock, while creating the table.
    private const long SchemaLock = 0x6D61_7463_6833;

    private static readonly int DeviceIdColumn = Array.IndexOf(ValueColumns, "device_id");

    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connectionString);
    private readonly PostgresConsoleFigures _figures = new();
    private readonly CancellationTokenSource _stop = new();
    private Task? _folding;

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel) => await _source.OpenConnectionAsync(cancel);

    public override async Task InitializeAsync(CancellationToken cancel = default)
    {
        await using NpgsqlConnection connection = await _source.OpenConnectionAsync(cancel);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(cancel);
        // Several servers may start at once; one creates the table, the others then find it.
        await using (var command = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({SchemaLock})", connection, transaction))
            await command.ExecuteNonQueryAsync(cancel);
        // One index serves a device's figures and its latest report. A table from before
        // idempotency keys gets the column (without a default it costs no rewrite).
        string ddl = $"CREATE TABLE IF NOT EXISTS reports (id BIGSERIAL PRIMARY KEY, {ColumnDefinitions}); " +
            $"ALTER TABLE reports ADD COLUMN IF NOT EXISTS {KeyColumn} TEXT; " +
            "CREATE INDEX IF NOT EXISTS reports_device_day ON reports (device_id, local_month, local_day); " +
            KeyIndex + "; " +
            PostgresConsoleFigures.Create + "; " + PostgresConsoleFigures.Backfill;
        await using (var command = new NpgsqlCommand(ddl, connection, transaction))
        {
            command.Parameters.AddWithValue("max", limits.maxEcpm);
            command.Parameters.AddWithValue("skew", limits.maxClockSkewMinutes);
            await command.ExecuteNonQueryAsync(cancel);
        }
        await transaction.CommitAsync(cancel);
        _folding ??= Task.Run(() => FoldEveryMinuteAsync(_stop.Token));
    }

    /// <summary>Folds the parallel writers' rows of past hours into one (see <see cref="PostgresConsoleFigures.Fold"/>).</summary>
    public async Task FoldFiguresAsync(long beforeHour, CancellationToken cancel = default)
    {
        await using NpgsqlConnection connection = await _source.OpenConnectionAsync(cancel);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(cancel);
        await using var command = new NpgsqlCommand(PostgresConsoleFigures.Fold, connection, transaction);
        command.Parameters.AddWithValue("before", beforeHour);
        await command.ExecuteNonQueryAsync(cancel);
        await transaction.CommitAsync(cancel);
    }

    private async Task FoldEveryMinuteAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMinutes(1));
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
            {
                try
                {
                    await FoldFiguresAsync(BatchFigures.HourOf(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()) - 1, stop);
                }
                catch (Exception ex) when (ex is NpgsqlException or PostgresException)
                {
                    // Unfolded rows still sum right; the next minute tries again.
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The store is closing.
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
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(cancel);
        if (reports.Any(r => r.idempotencyKey is null))
            await CopyAsync(connection, reports, cancel);
        if (keyed.Count > 0)
        {
            HashSet<(string, string)> inserted = await InsertKeyedAsync(connection, transaction, keyed.Select(i => reports[i]).ToList(), cancel);
            foreach (int i in keyed)
                stored[i] = inserted.Contains((reports[i].values[DeviceIdColumn], reports[i].idempotencyKey!));
        }
        string slot = _figures.TakeSlot();
        try
        {
            await _figures.WriteAsync(connection, transaction, BatchFigures.Of(reports, stored, limits.maxEcpm), slot, cancel);
            await transaction.CommitAsync(cancel);
        }
        finally
        {
            _figures.ReturnSlot(slot);
        }
        return stored;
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
        int c = 0;
        for (int v = 0; v < ValueColumns.Length; v++)
            command.Parameters.AddWithValue("c" + c++, reports.Select(r => r.values[v]).ToArray());
        command.Parameters.AddWithValue("c" + c++, reports.Select(r => r.receivedMs).ToArray());
        command.Parameters.AddWithValue("c" + c++, reports.Select(r => r.localDay).ToArray());
        command.Parameters.AddWithValue("c" + c++, reports.Select(r => r.localMonth).ToArray());
        command.Parameters.AddWithValue("c" + c++, reports.Select(r => r.ecpmValue).ToArray());
        command.Parameters.AddWithValue("c" + c++, reports.Select(r => r.offsetMinutes).ToArray());
        command.Parameters.AddWithValue("c" + c, reports.Select(r => r.idempotencyKey!).ToArray());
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
