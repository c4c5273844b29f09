/*
 * Fills a GroupCommitter whose store is held shut by a GatedStore, to show that a full queue
 * answers Busy at once instead of waiting, and that each report accepted before that is stored
 * once the gate opens.
 */
using Match3.ReportServer.Reports;
using Match3.ReportServer.Storage;
using Match3.ReportServer.Testing;

namespace Match3.ReportServer.Tests.Storage;

public class GroupCommitterTests
{
    [Fact]
    public async Task A_full_queue_answers_busy_at_once_and_what_it_took_is_stored()
    {
        await using ReportServerHost host = ReportServerHost.Start();
        using var gate = new GatedStore(host.store);
        await using var committer = new GroupCommitter(gate);
        StoredReport Report(int i) =>
            new(["1.00", "success", "d", "ad-" + i, "u", "Main", "s", "a", "p", "instenctive_ad", "b", "t", "", "2024-05-01 12:00:00"], i, "2024-05-01", "2024-05", 1, 0);

        // The held commit takes what it found (one batch at most), the queue holds the rest; then there is no place.
        var taken = new List<Task<StoreOutcome>>();
        Task<StoreOutcome> added;
        // With the gate shut an accepted report's task cannot finish, so the first completed task
        // is the refusal. It is not added to the list, which therefore counts accepted reports
        // only.
        while (!(added = committer.AddAsync(Report(taken.Count))).IsCompleted && taken.Count <= GroupCommitter.MaxWaiting + 1024)
            taken.Add(added);
        StoreOutcome refused = await added;
        gate.Open();
        StoreOutcome[] outcomes = await Task.WhenAll(taken);

        Assert.Equal(StoreOutcome.Busy, refused);
        // The lower bound is a full queue plus at least one report in the held commit.
        Assert.InRange(taken.Count, GroupCommitter.MaxWaiting + 1, GroupCommitter.MaxWaiting + 1024);
        Assert.All(outcomes, o => Assert.Equal(StoreOutcome.Stored, o));
        Assert.Equal(taken.Count, (await host.store.LatestReportsAsync(100_000)).Count);
    }
}
