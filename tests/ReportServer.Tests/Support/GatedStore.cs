/*
 * Wraps a store so that a test can hold back writes while reports pile up, then see how they were
 * batched. Writes wait on `_open`, then go to `inner`; the other calls pass straight through.
 */
using Match3.ReportServer.Reports;
using Match3.ReportServer.Storage;

namespace Match3.ReportServer.Testing;

/// <summary>The real store, holding its first batch until the test opens it, and noting each batch and failure.</summary>
public sealed class GatedStore(IReportStore inner) : IReportStore
{
    /// <summary>
    /// Asynchronous continuations let `Open` return without running the held writes on the test's
    /// thread.
    /// </summary>
    private readonly TaskCompletionSource _open = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public System.Collections.Concurrent.ConcurrentQueue<int> batchSizes { get; } = new();

    public System.Collections.Concurrent.ConcurrentQueue<Exception> failures { get; } = new();

    /// <summary>
    /// Repeated calls do nothing, and the gate cannot be closed again.
    /// </summary>
    public void Open() => _open.TrySetResult();

    public async Task<bool[]> WriteBatchAsync(IReadOnlyList<StoredReport> reports, CancellationToken cancel = default)
    {
        // Cancelling does not end this wait, so a test must call `Open` for the write to finish.
        await _open.Task;
        // Noted before the write, so a batch that fails is counted too.
        batchSizes.Enqueue(reports.Count);
        try
        {
            return await inner.WriteBatchAsync(reports, cancel);
        }
        catch (Exception ex)
        {
            // Kept for the test and rethrown, so the caller still handles the failure as the inner
            // store raised it.
            failures.Enqueue(ex);
            throw;
        }
    }

    public bool IsRefusal(Exception failure) => inner.IsRefusal(failure);

    public Task InitializeAsync(CancellationToken cancel = default) => inner.InitializeAsync(cancel);

    public Task<(long offsetMinutes, string phoneType, long receivedMs)?> LatestOfDeviceAsync(string deviceId, CancellationToken cancel = default) => inner.LatestOfDeviceAsync(deviceId, cancel);

    public Task<(long day, long month, double monthEcpm)> CountAsync(string deviceId, string localDay, string localMonth, CancellationToken cancel = default) => inner.CountAsync(deviceId, localDay, localMonth, cancel);

    public Task<IReadOnlyList<DayCount>> ReportsPerDayAsync(int days, CancellationToken cancel = default) => inner.ReportsPerDayAsync(days, cancel);

    public Task<IReadOnlyList<string>> RecentDevicesAsync(int devices, CancellationToken cancel = default) => inner.RecentDevicesAsync(devices, cancel);

    public Task<IReadOnlyList<StoredReport>> LatestReportsAsync(int reports, CancellationToken cancel = default) => inner.LatestReportsAsync(reports, cancel);

    public Task<long> CountAdIdsAsync(IReadOnlyCollection<string> adIds, CancellationToken cancel = default) => inner.CountAdIdsAsync(adIds, cancel);

    /// <summary>
    /// Leaves `inner` undisposed; its lifetime stays with its creator.
    /// </summary>
    public void Dispose()
    {
    }
}
