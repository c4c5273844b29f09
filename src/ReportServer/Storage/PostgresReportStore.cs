using System.Data.Common;
using Match3.ReportServer.Reports;
using Npgsql;
using NpgsqlTypes;

namespace Match3.ReportServer.Storage;

/// <summary>
/// Reports in PostgreSQL, for operators who run several servers over one database. A batch is
/// one binary COPY in one transaction; with the server's default synchronous_commit it is on
/// disk when the commit returns.
/// </summary>
public sealed class PostgresReportStore(string connectionString) : SqlReportStore
{
    // Any fixed number: only the servers of this project take this lock, while creating the table.
    private const long SchemaLock = 0x6D61_7463_6833;

    private readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connectionString);

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel) => await _source.OpenConnectionAsync(cancel);

    public override async Task InitializeAsync(CancellationToken cancel = default)
    {
        await using NpgsqlConnection connection = await _source.OpenConnectionAsync(cancel);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(cancel);
        // Several servers may start at once; one creates the table, the others then find it.
        await using (var command = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({SchemaLock})", connection, transaction))
            await command.ExecuteNonQueryAsync(cancel);
        // One index serves a device's figures and its latest report.
        string ddl = $"CREATE TABLE IF NOT EXISTS reports (id BIGSERIAL PRIMARY KEY, {ColumnDefinitions}); " +
            "CREATE INDEX IF NOT EXISTS reports_device_day ON reports (device_id, local_month, local_day)";
        await using (var command = new NpgsqlCommand(ddl, connection, transaction))
            await command.ExecuteNonQueryAsync(cancel);
        await transaction.CommitAsync(cancel);
    }

    public override async Task WriteBatchAsync(IReadOnlyList<StoredReport> reports, CancellationToken cancel = default)
    {
        await using NpgsqlConnection connection = await _source.OpenConnectionAsync(cancel);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(cancel);
        await using (NpgsqlBinaryImporter copy = await connection.BeginBinaryImportAsync($"COPY reports ({AllColumns}) FROM STDIN (FORMAT BINARY)", cancel))
        {
            foreach (StoredReport report in reports)
            {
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
        await transaction.CommitAsync(cancel);
    }

    public override void Dispose()
    {
        _source.Dispose();
        base.Dispose();
    }
}
