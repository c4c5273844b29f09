/*
 * Runs SaveTime's pooled time lookups against UDP servers on loopback addresses. A test makes its
 * servers through Server, which also points SaveTime.ntpPort at their shared port, then assigns
 * SaveTime.ntpServers and calls a lookup. The result is judged by the returned time, the requests
 * the servers kept and the debug lines. The constructor fixes the local clock and shortens the
 * pool timeout before a lookup runs; Dispose stops the servers.
 */
namespace Match3.Tests.Device;

/// <summary>
/// The server list asked one after another and all at once, against servers on several loopback
/// addresses that share one port: some answer, some never do, and on some nothing listens.
/// </summary>
public class SntpPoolTests : DeviceTest
{
    /// <summary>
    /// Seconds from 1900-01-01, where NTP counts from, to 2024-01-01: 45290 days × 86400.
    /// </summary>
    private const uint SecondsTo2024 = 3913056000u;

    /// <summary>
    /// No test here makes a server with host 9, so a request to this address on the shared port
    /// gets no answer.
    /// </summary>
    private const string Refusing = "127.0.0.9";

    /// <summary>
    /// Lies years after the 2024 times the servers send, so a fallback to the local clock cannot
    /// pass for a network answer.
    /// </summary>
    private static readonly DateTime _fixedUtc = new(2030, 6, 1, 9, 30, 0, DateTimeKind.Utc);

    private readonly List<SntpTestServer> _servers = [];

    public SntpPoolTests()
    {
        FixClock(_fixedUtc, TimeSpan.Zero);
        // A silent server is waited for until this limit passes, so it sets how long the tests
        // with dead servers take.
        SaveTime.poolTimeoutMilliseconds = 300;
    }

    /// <summary>A server on 127.0.0.<paramref name="host"/>, on the port of the first one made.</summary>
    private SntpTestServer Server(int host, Func<byte[], byte[]?> reply)
    {
        // The first server takes whatever port is free; later ones bind the same number on another
        // address. They must share it because SaveTime has a single ntpPort for the whole list.
        var server = _servers.Count == 0
            ? new SntpTestServer($"127.0.0.{host}")
            : new SntpTestServer($"127.0.0.{host}", _servers[0].port);
        server.Reply = reply;
        _servers.Add(server);
        SaveTime.ntpPort = server.port;
        return server;
    }

    /// <summary>
    /// The fraction is zero, so the answer is a whole second: Answers(10) sends 3913056010, which
    /// is 2024-01-01 00:00:10.
    /// </summary>
    private static Func<byte[], byte[]?> Answers(uint secondsAfter2024) =>
        _ => SntpTestServer.TimeMessage(SecondsTo2024 + secondsAfter2024, 0);

    private static DateTime At2024(uint seconds) => new DateTime(2024, 1, 1).AddSeconds(seconds);

    [Fact]
    public void The_sequential_pool_skips_dead_servers_and_stops_at_the_first_answer()
    {
        SntpTestServer silent = Server(1, SntpTestServer.Silence);
        SntpTestServer first = Server(2, Answers(10));
        SntpTestServer second = Server(3, Answers(20));
        // The order is the test: one address without a listener, one server that stays silent, the
        // one that should win, and one that would give 20 seconds if the pool went on.
        SaveTime.ntpServers = [Refusing, silent.address, first.address, second.address];

        DateTime time = SaveTime.GetNetworkTimePool();

        Assert.Equal(At2024(10), time);
        Assert.Single(silent.requests);
        Assert.Empty(second.requests);
        // Two failures and one success; the second answering server leaves no line because it is
        // not asked.
        Assert.Equal(3, Logs.DebugLines.Count);
        Assert.All(Logs.DebugLines.Take(2), line => Assert.StartsWith("获取网络时间失败: ", line));
        Assert.Equal("获取网络时间：" + time, Logs.DebugLines[2]);
    }

    [Fact]
    public void When_no_server_answers_the_sequential_pool_gives_the_local_now()
    {
        SntpTestServer silent = Server(1, SntpTestServer.Silence);
        // The silent server stands on both sides of the refusing address, so three entries fail
        // but the server itself sees two requests.
        SaveTime.ntpServers = [silent.address, Refusing, silent.address];

        DateTime time = SaveTime.GetNetworkTimePool();

        Assert.Equal(LocalClock.now, time);
        Assert.Equal(2, silent.requests.Count);
        Assert.Equal("获取系统时间：" + time, Logs.DebugLines[^1]);
        Assert.Equal(3, Logs.DebugLines.Count(line => line.StartsWith("获取网络时间失败: ", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task The_asynchronous_pool_asks_all_servers_at_once_and_the_first_answer_wins()
    {
        // The first server answers only once the second has been asked: that happens while it
        // waits only if the servers are asked together, not one after another.
        SaveTime.poolTimeoutMilliseconds = 1000;
        // Completed from the second server's loop and awaited in the first server's reply, which
        // ties the two exchanges together.
        var secondAsked = new TaskCompletionSource();
        // Blocks the first server's own loop, not the test. If the second server is not asked
        // within 10 seconds the reply is null, and the pool cannot return the expected time.
        SntpTestServer first = Server(1, _ => secondAsked.Task.Wait(TimeSpan.FromSeconds(10)) ? SntpTestServer.TimeMessage(SecondsTo2024 + 30, 0) : null);
        SntpTestServer second = Server(2, SntpTestServer.Silence);
        // Must be attached before the lookup starts, or the request could be missed. TrySetResult
        // tolerates a repeated request, where SetResult would throw.
        second.RequestReceived += () => secondAsked.TrySetResult();
        SaveTime.ntpServers = [first.address, second.address];

        DateTime time = await SaveTime.GetNetworkTimeAsyncPool();

        Assert.Equal(At2024(30), time);
        Assert.Contains("获取网络时间：" + time, Logs.DebugLines);
        // The silent second server is still being waited for when the first one wins, so one
        // failure line is yet to come.
        await OutstandingExchangesFail(1);
    }

    [Fact]
    public async Task The_asynchronous_pool_skips_failures_and_asks_a_repeated_server_twice()
    {
        SntpTestServer silent = Server(1, SntpTestServer.Silence);
        // Four entries, four failures: the servers here listen on IPv4 addresses, so "::1" fails
        // too, and the repeated address is not merged into one request.
        SaveTime.ntpServers = [silent.address, Refusing, "::1", silent.address];

        DateTime time = await SaveTime.GetNetworkTimeAsyncPool();

        Assert.Equal(LocalClock.now, time);
        Assert.Equal(2, silent.requests.Count);
        Assert.Equal(4, Logs.DebugLines.Count(line => line.StartsWith("获取网络时间失败: ", StringComparison.Ordinal)));
        Assert.Equal("获取系统时间：" + time, Logs.DebugLines[^1]);
    }

    [Fact]
    public async Task A_live_server_behind_dead_ones_answers_the_asynchronous_pool()
    {
        SntpTestServer silent = Server(1, SntpTestServer.Silence);
        SntpTestServer live = Server(2, Answers(40));
        SaveTime.ntpServers = [silent.address, Refusing, live.address];

        Assert.Equal(At2024(40), await SaveTime.GetNetworkTimeAsyncPool());
        // The silent and the refusing entry both fail, whether before or after the live answer
        // arrives, so two lines are awaited.
        await OutstandingExchangesFail(2);
    }

    [Fact]
    public void The_network_deadline_is_counted_and_measured_against_the_pool()
    {
        SntpTestServer live = Server(1, Answers(0));
        SaveTime.ntpServers = [live.address];

        // The server says 2024-01-01 00:00:00, so a deadline 30 seconds ahead is stored as
        // 20240101000030.
        SaveTime.SaveNetTimes(30);
        Assert.Equal("20240101000030", Prefs.GetString("SavedTime"));
        live.Reply = Answers(45);

        // The server has moved on to second 45 while the deadline is second 30: 30 - 45 = -15,
        // negative once the deadline has passed.
        Assert.Equal(-15f, SaveTime.LoadNetTime(), 3);
        // One request came from saving the deadline and one from loading it.
        Assert.Equal(2, live.requests.Count);
    }

    [Fact]
    public void Without_a_deadline_no_time_server_is_asked()
    {
        SntpTestServer live = Server(1, Answers(0));
        SaveTime.ntpServers = [live.address];

        Assert.Equal(0f, SaveTime.LoadNetTime());
        Assert.Empty(live.requests);
    }

    [Fact]
    public void The_shipped_server_list_has_eleven_entries_with_the_first_asked_again_eighth()
    {
        // The other tests assign this static list, so it must hold its starting value again
        // whenever this test runs.
        string[] servers = SaveTime.ntpServers;

        Assert.Equal(11, servers.Length);
        Assert.Equal(servers[0], servers[7]);
        // With entries 0 and 7 equal, ten distinct names among eleven prove that there is no other
        // repetition.
        Assert.Equal(10, servers.Distinct().Count());
    }

    /// <summary>
    /// Exchanges still outstanding when the pool completed go on and log their failure; waiting
    /// for them also keeps their lines out of the next test's log.
    /// </summary>
    private async Task OutstandingExchangesFail(int count)
    {
        // After 10 seconds the delay below throws, so a missing failure line fails the test
        // instead of hanging it.
        using var giveUp = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        // Counts failures since the log began, including those logged before the pool completed,
        // so callers pass the total they expect.
        while (Logs.DebugLines.Count(line => line.StartsWith("获取网络时间失败: ", StringComparison.Ordinal)) < count)
            await Task.Delay(20, giveUp.Token);
    }

    public override void Dispose()
    {
        // Each Dispose cancels the server's loop, waits up to five seconds for it to end and then
        // frees the socket.
        foreach (SntpTestServer server in _servers)
            server.Dispose();
        base.Dispose();
    }
}
