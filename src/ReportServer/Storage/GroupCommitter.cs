using System.Threading.Channels;
using Match3.ReportServer.Reports;

namespace Match3.ReportServer.Storage;

/// <summary>
/// Gathers the reports of concurrent requests and stores them together: while one batch
/// commits, the next fills up, so one disk sync acknowledges many reports. A request's task
/// completes only when its report's batch has committed, and fails when that commit failed.
/// A batch the database refuses for one report's values is split and committed again in halves,
/// down to that report alone, so one bad report never costs the others theirs.
/// </summary>
public sealed class GroupCommitter : IAsyncDisposable
{
    private const int MaxBatch = 1024;

    /// <summary>Reports that may wait for a commit; past them a request is answered busy at once.</summary>
    public const int MaxWaiting = 32 * MaxBatch;

    private readonly IReportStore _store;
    private readonly Channel<Pending> _queue = Channel.CreateBounded<Pending>(new BoundedChannelOptions(MaxWaiting)
    {
        SingleReader = false,
        FullMode = BoundedChannelFullMode.Wait,
    });
    private readonly Task _writers;
    private readonly Action<int, int, TimeSpan>? _committed;

    /// <summary>
    /// <paramref name="writers"/> batches may commit at once: one for a database with a single
    /// writer (SQLite), more for one that commits in parallel (PostgreSQL). <paramref name="committed"/>
    /// hears of each commit: its reports, those stored now, and its time.
    /// </summary>
    public GroupCommitter(IReportStore store, int writers = 1, Action<int, int, TimeSpan>? committed = null)
    {
        _store = store;
        _committed = committed;
        _writers = Task.WhenAll(Enumerable.Range(0, writers).Select(_ => Task.Run(WriteLoopAsync)));
    }

    /// <summary>Completes once the report is durably stored (or was before, or was refused); fails when its commit failed.</summary>
    public Task<StoreOutcome> AddAsync(StoredReport report)
    {
        var pending = new Pending(report, new TaskCompletionSource<StoreOutcome>(TaskCreationOptions.RunContinuationsAsynchronously));
        return _queue.Writer.TryWrite(pending) ? pending.done.Task : Task.FromResult(StoreOutcome.Busy);
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out Pending? pending))
                batch.Add(pending);
            if (batch.Count > 0)
                await CommitAsync(batch);
        }
    }

    private async Task CommitAsync(List<Pending> batch)
    {
        try
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            bool[] stored = await _store.WriteBatchAsync(batch.ConvertAll(p => p.report));
            _committed?.Invoke(batch.Count, stored.Count(s => s), System.Diagnostics.Stopwatch.GetElapsedTime(started));
            for (int i = 0; i < batch.Count; i++)
                batch[i].done.TrySetResult(stored[i] ? StoreOutcome.Stored : StoreOutcome.AlreadyStored);
        }
        catch (Exception ex) when (_store.IsRefusal(ex))
        {
            if (batch.Count == 1)
            {
                batch[0].done.TrySetResult(StoreOutcome.Refused);
                return;
            }
            int half = batch.Count / 2;
            await CommitAsync(batch.GetRange(0, half));
            await CommitAsync(batch.GetRange(half, batch.Count - half));
        }
        catch (Exception ex)
        {
            foreach (Pending pending in batch)
                pending.done.TrySetException(ex);
        }
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _writers;
    }

    private sealed record Pending(StoredReport report, TaskCompletionSource<StoreOutcome> done);
}
