using System.Data.Common;
using Match3.ReportServer.Reports;
using Microsoft.Data.Sqlite;

namespace Match3.ReportServer.Storage;

/// <summary>
/// Reports in an SQLite file. Journal in WAL mode, so readers never wait for the writer; and
/// synchronous=FULL, so each commit is on disk (the log synced) before the request is answered:
/// an acknowledged report survives a crash of the server and a power cut alike. The group
/// commit keeps that affordable: one sync covers every report that arrived meanwhile.
/// </summary>
public sealed class SqliteReportStore : SqlReportStore
{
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
        command.CommandText = "PRAGMA journal_mode = WAL; " +
            $"CREATE TABLE IF NOT EXISTS reports (id INTEGER PRIMARY KEY AUTOINCREMENT, {ColumnDefinitions}); " +
            string.Join("; ", IndexStatements);
        await command.ExecuteNonQueryAsync(cancel);
    }

    public override async Task WriteBatchAsync(IReadOnlyList<StoredReport> reports, CancellationToken cancel = default)
    {
        // One writer connection with its insert prepared once: a batch then costs its rows and one sync.
        await _writeLock.WaitAsync(cancel);
        try
        {
            _writer ??= await OpenWriterAsync(cancel);
            using var transaction = (SqliteTransaction)await _writer.connection.BeginTransactionAsync(cancel);
            _writer.insert.Transaction = transaction;
            foreach (StoredReport report in reports)
            {
                SqliteParameterCollection parameters = _writer.insert.Parameters;
                for (int i = 0; i < report.values.Length; i++)
                    parameters[i].Value = report.values[i];
                int d = report.values.Length;
                parameters[d].Value = report.receivedMs;
                parameters[d + 1].Value = report.localDay;
                parameters[d + 2].Value = report.localMonth;
                parameters[d + 3].Value = report.ecpmValue;
                parameters[d + 4].Value = report.offsetMinutes;
                _writer.insert.ExecuteNonQuery();
            }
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
        SqliteCommand insert = connection.CreateCommand();
        string[] columns = [.. ValueColumns, .. DerivedColumns];
        insert.CommandText = $"INSERT INTO reports ({AllColumns}) VALUES ({string.Join(", ", columns.Select(c => "@" + c))})";
        foreach (string column in columns)
            insert.Parameters.Add(new SqliteParameter("@" + column, null));
        return new Writer(connection, insert);
    }

    public override void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
        _writeLock.Dispose();
        base.Dispose();
    }

    private sealed record Writer(SqliteConnection connection, SqliteCommand insert) : IDisposable
    {
        public void Dispose()
        {
            insert.Dispose();
            connection.Dispose();
        }
    }
}
