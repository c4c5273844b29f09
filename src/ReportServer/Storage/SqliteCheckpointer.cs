using Microsoft.Data.Sqlite;

namespace Match3.ReportServer.Storage;

/// <summary>
/// Copies the log's pages into the database file from a connection of its own, many times a
/// second. SQLite's own copy runs in the commit that fills the log past its mark (1,000 pages),
/// before that commit's reports are acknowledged: with the pages already copied and synced here,
/// it has only the last few left. A passive copy never waits for the writer, nor the writer for it;
/// a commit is durable once its log is synced, so when its pages reach the file changes nothing.
/// </summary>
internal sealed class SqliteCheckpointer : IDisposable
{
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(50);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public SqliteCheckpointer(Func<CancellationToken, Task<SqliteConnection>> open) => _loop = Task.Run(() => RunAsync(open));

    private async Task RunAsync(Func<CancellationToken, Task<SqliteConnection>> open)
    {
        SqliteConnection? connection = null;
        try
        {
            while (true)
            {
                await Task.Delay(Interval, _stop.Token);
                try
                {
                    connection ??= await open(_stop.Token);
                    await using SqliteCommand command = connection.CreateCommand();
                    command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                    await command.ExecuteNonQueryAsync(_stop.Token);
                }
                catch (SqliteException)
                {
                    // A file busy or gone for a moment: the next round opens a fresh connection.
                    connection?.Dispose();
                    connection = null;
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            connection?.Dispose();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _loop.Wait();
        _stop.Dispose();
    }
}
