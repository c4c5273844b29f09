using System.Threading.Channels;
using Match3.ReportServer.Reports;

namespace Match3.ReportServer.Storage;

/// <summary>
/// Gathers the reports of concurrent requests and stores them together: while one batch
/// commits, the next fills up, so one disk sync acknowledges many reports. A request's task
/// completes only when its report's batch has committed, and fails when that commit failed.
/// </summary>
public sealed class GroupCommitter : IAsyncDisposable
{
    private const int MaxBatch = 1024;

    private readonly IReportStore _store;
    private readonly Channel<Pending> _queue = Channel.CreateBounded<Pending>(new BoundedChannelOptions(32 * MaxBatch)
    {
        SingleReader = false,
        FullMode = BoundedChannelFullMode.Wait,
    });
    private readonly Task _writers;

    /// <summary>
    /// <paramref name="writers"/> batches may commit at once: one for a database with a single
    /// writer (SQLite), more for one that commits in parallel (PostgreSQL).
    /// </summary>
    public GroupCommitter(IReportStore store, int writers = 1)
    {
        _store = store;
        _writers = Task.WhenAll(Enumerable.Range(0, writers).Select(_ => Task.Run(WriteLoopAsync)));
    }

    /// <summary>Completes once the report is durably stored.</summary>
    public async Task AddAsync(StoredReport report, CancellationToken cancel)
    {
        var pending = new Pending(report, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        await _queue.Writer.WriteAsync(pending, cancel);
        await pending.stored.Task;
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        var reports = new List<StoredReport>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            reports.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out Pending? pending))
            {
                batch.Add(pending);
                reports.Add(pending.report);
            }
            try
            {
                await _store.WriteBatchAsync(reports);
                foreach (Pending pending in batch)
                    pending.stored.TrySetResult();
            }
            catch (Exception ex)
            {
                foreach (Pending pending in batch)
                    pending.stored.TrySetException(ex);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _writers;
    }

    private sealed record Pending(StoredReport report, TaskCompletionSource stored);
}
