using Match3.ReportServer.Settings;

namespace Match3.ReportServer.Testing;

/// <summary>The two databases a server can keep its reports in, for tests that run on both.</summary>
public sealed class Backend : IDisposable
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static TheoryData<string> Both => new() { Sqlite, Postgres };

    private readonly PostgresDatabase? _database;

    /// <summary>A fresh database of the kind; skips (or on CI fails) a PostgreSQL test without a cluster.</summary>
    public Backend(string kind)
    {
        if (kind == Postgres)
            _database = new PostgresDatabase(TestServices.RequirePostgres());
    }

    /// <summary>Points a server's settings at this database.</summary>
    public void Apply(ServerSettings settings)
    {
        if (_database is not null)
            settings.Postgres = _database.connectionString;
    }

    public ReportServerHost StartServer(Action<ServerSettings>? configure = null) => ReportServerHost.Start(settings =>
    {
        Apply(settings);
        configure?.Invoke(settings);
    });

    public void Dispose() => _database?.Dispose();
}
