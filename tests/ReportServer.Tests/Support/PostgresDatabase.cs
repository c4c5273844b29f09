/*
 * Creates a database under a random name through the admin connection, and hands out the same
 * connection settings with only the database changed.
 */
using Npgsql;

namespace Match3.ReportServer.Testing;

/// <summary>A new, empty database in the test cluster, dropped again on dispose.</summary>
public sealed class PostgresDatabase : IDisposable
{
    private readonly string _admin;

    public PostgresDatabase(string adminConnectionString)
    {
        _admin = adminConnectionString;
        // The "N" format has no hyphens, so the name needs no quoting in SQL.
        name = "reports_" + Guid.NewGuid().ToString("N");
        Execute($"CREATE DATABASE {name}");
        connectionString = new NpgsqlConnectionStringBuilder(adminConnectionString) { Database = name }.ToString();
    }

    public string name { get; }

    public string connectionString { get; }

    private void Execute(string sql)
    {
        using var connection = new NpgsqlConnection(_admin);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        // PostgreSQL will not drop a database in use: idle pooled connections go first, and FORCE
        // ends remaining sessions.
        NpgsqlConnection.ClearAllPools();
        Execute($"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
    }
}
