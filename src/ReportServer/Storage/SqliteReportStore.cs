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

    public SqliteReportStore(string dataFolder)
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
        await using DbConnection connection = await OpenAsync(cancel);
        await using DbCommand command = connection.CreateCommand();
        // The figures table replaces the indexes by device an older file may have, which hold no
        // data of their own and would cost every batch their pages.
        command.CommandText = "PRAGMA journal_mode = WAL; BEGIN IMMEDIATE; " +
            $"CREATE TABLE IF NOT EXISTS reports (id INTEGER PRIMARY KEY AUTOINCREMENT, {ColumnDefinitions}); " +
            SqliteDeviceDays.Create + "; " + SqliteDeviceDays.Backfill + "; " +
            "DROP INDEX IF EXISTS reports_device_day; DROP INDEX IF EXISTS reports_received; COMMIT;";
        await command.ExecuteNonQueryAsync(cancel);
    }

    protected override string LatestOfDeviceSql => SqliteDeviceDays.LatestOfDevice;

    protected override string CountOfDeviceSql => SqliteDeviceDays.CountOfDevice;

    protected override string ReportsPerDaySql => SqliteDeviceDays.ReportsPerDay;

    protected override string RecentDevicesSql => SqliteDeviceDays.RecentDevices;

    public override async Task WriteBatchAsync(IReadOnlyList<StoredReport> reports, CancellationToken cancel = default)
    {
        // One writer connection with its insert prepared once, bound through SQLite's own calls:
        // the batch then costs little more than its rows and one sync.
        await _writeLock.WaitAsync(cancel);
        try
        {
            _writer ??= await OpenWriterAsync(cancel);
            using SqliteTransaction transaction = _writer.connection.BeginTransaction();
            foreach (StoredReport report in reports)
                _writer.Insert(report);
            transaction.Commit();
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

    private async Task<Writer> OpenWriterAsync(CancellationToken cancel)
    {
        var connection = (SqliteConnection)await OpenAsync(cancel);
        string[] columns = [.. ValueColumns, .. DerivedColumns];
        string sql = $"INSERT INTO reports ({AllColumns}) VALUES ({string.Join(", ", columns.Select(_ => "?"))})";
        Check(connection, raw.sqlite3_prepare_v2(connection.Handle, sql, out sqlite3_stmt insert));
        Check(connection, raw.sqlite3_prepare_v2(connection.Handle, SqliteDeviceDays.Count, out sqlite3_stmt count));
        return new Writer(connection, insert, count);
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

    private sealed record Writer(SqliteConnection connection, sqlite3_stmt insert, sqlite3_stmt count) : IDisposable
    {
        public void Insert(StoredReport report)
        {
            int column = 1;
            foreach (string value in report.values)
                Check(connection, raw.sqlite3_bind_text(insert, column++, value));
            Check(connection, raw.sqlite3_bind_int64(insert, column++, report.receivedMs));
            Check(connection, raw.sqlite3_bind_text(insert, column++, report.localDay));
            Check(connection, raw.sqlite3_bind_text(insert, column++, report.localMonth));
            Check(connection, raw.sqlite3_bind_double(insert, column++, report.ecpmValue));
            Check(connection, raw.sqlite3_bind_int64(insert, column, report.offsetMinutes));
            Step(insert);

            Check(connection, raw.sqlite3_bind_text(count, 1, report.values[DeviceIdColumn]));
            Check(connection, raw.sqlite3_bind_text(count, 2, report.localDay));
            Check(connection, raw.sqlite3_bind_text(count, 3, report.localMonth));
            Check(connection, raw.sqlite3_bind_double(count, 4, report.ecpmValue));
            Check(connection, raw.sqlite3_bind_int64(count, 5, report.receivedMs));
            Check(connection, raw.sqlite3_bind_int64(count, 6, report.offsetMinutes));
            Check(connection, raw.sqlite3_bind_text(count, 7, report.values[PhoneTypeColumn]));
            Step(count);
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
            connection.Dispose();
        }
    }
}
