/*
 * Checks SaveTime's network time against an SntpTestServer, with most cases run through both the
 * blocking and the asynchronous call. The constructor points SaveTime at the server's port and
 * fixes the clock; a test sets the server's Reply, asks through Ask and compares the result. A
 * good exchange gives the server's time in local time and logs nothing. A failed one gives the
 * fixed local now and one debug line, so both the value and the log tell the two apart.
 */
namespace Match3.Tests.Device;

/// <summary>One exchange with a time server on loopback, blocking and asynchronous alike.</summary>
public class SntpExchangeTests : DeviceTest
{
    /// <summary>
    /// Seconds from 1900-01-01, where SNTP time starts, to 2024-01-01 00:00 UTC. With the clock's
    /// offset of eight hours the tests expect 08:00.
    /// </summary>
    private const uint SecondsTo2024 = 3913056000u;

    /// <summary>
    /// Far from the times the server sends, so the fallback to the local now cannot be mistaken for
    /// a successful answer.
    /// </summary>
    private static readonly DateTime _fixedUtc = new(2030, 6, 1, 9, 30, 0, DateTimeKind.Utc);

    private readonly SntpTestServer _server = new();

    public SntpExchangeTests()
    {
        SaveTime.ntpPort = _server.port;
        FixClock(_fixedUtc, TimeSpan.FromHours(8));
    }

    /// <summary>
    /// The blocking call runs on a pool thread, so one awaiting test body serves both variants.
    /// </summary>
    private static Task<DateTime> Ask(bool asynchronous, string server, int timeoutMilliseconds = 2000) =>
        asynchronous
            ? SaveTime.GetNetworkTimeAsync(server, timeoutMilliseconds)
            : Task.Run(() => SaveTime.GetNetworkTime(server, timeoutMilliseconds));

    /// <summary>
    /// The fraction counts in units of 1/2^32 s: 2^30 is a quarter of a second, 250 ms. The largest
    /// value lies just under 1000 ms and must give 999, where rounding would carry into the next
    /// second.
    /// </summary>
    [Theory]
    [InlineData(false, 1u << 30, 250)]
    [InlineData(true, 1u << 30, 250)]
    [InlineData(false, uint.MaxValue, 999)]
    [InlineData(true, uint.MaxValue, 999)]
    [InlineData(false, 0u, 0)]
    public async Task The_transmit_timestamp_is_read_to_the_truncated_millisecond_in_local_time(bool asynchronous, uint fraction, int milliseconds)
    {
        _server.Reply = _ => SntpTestServer.TimeMessage(SecondsTo2024, fraction);

        DateTime time = await Ask(asynchronous, _server.address);

        Assert.Equal(new DateTime(2024, 1, 1, 8, 0, 0, milliseconds), time);
        Assert.Empty(Logs.DebugLines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_request_is_a_48_byte_client_message_of_version_3(bool asynchronous)
    {
        await Ask(asynchronous, _server.address);

        byte[] request = Assert.Single(_server.requests);
        Assert.Equal(48, request.Length);
        // 0x1B is 00 011 011 in bits: no leap warning, version 3, mode 3 for a client. The other
        // 47 bytes stay zero.
        Assert.Equal(0x1B, request[0]);
        Assert.All(request.Skip(1), b => Assert.Equal(0, b));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_server_that_never_answers_gives_the_local_now_after_the_time_out(bool asynchronous)
    {
        _server.Reply = SntpTestServer.Silence;

        DateTime time = await Ask(asynchronous, _server.address, timeoutMilliseconds: 200);

        // The clock is fixed, so this holds exactly although the time-out has passed in the
        // meantime.
        Assert.Equal(LocalClock.now, time);
        Assert.StartsWith("获取网络时间失败: ", Assert.Single(Logs.DebugLines));
    }

    /// <summary>
    /// The 47-byte row sits right at the limit: a full message has 48 bytes, and the transmit
    /// timestamp takes up the last eight.
    /// </summary>
    [Theory]
    [InlineData(false, "hello")]
    [InlineData(true, "hello")]
    [InlineData(false, "")]
    [InlineData(true, "a reply of forty-seven bytes, one short of 48!!")]
    public async Task A_reply_too_short_to_hold_a_time_is_a_failed_exchange(bool asynchronous, string garbage)
    {
        _server.Reply = _ => System.Text.Encoding.ASCII.GetBytes(garbage);

        DateTime time = await Ask(asynchronous, _server.address);

        Assert.Equal(LocalClock.now, time);
        Assert.StartsWith("获取网络时间失败: ", Assert.Single(Logs.DebugLines));
    }

    [Fact]
    public async Task A_full_length_reply_is_not_checked_beyond_its_timestamp_and_stratum()
    {
        byte[] reply = SntpTestServer.TimeMessage(SecondsTo2024, 0);
        reply[0] = 0xFF;
        reply[1] = 16;
        // Fills bytes 2 to 39 with junk and leaves the transmit timestamp at bytes 40 to 47
        // intact. Stratum 16 passes because only 0 marks a refusal.
        reply.AsSpan(2, 38).Fill(0xA5);
        _server.Reply = _ => reply;

        Assert.Equal(new DateTime(2024, 1, 1, 8, 0, 0), await Ask(false, _server.address));
    }

    /// <summary>A refusal (stratum 0 with a kiss code) and a zero timestamp would read as the year 1900.</summary>
    [Theory]
    [InlineData(false, "refusal")]
    [InlineData(true, "refusal")]
    [InlineData(false, "zero")]
    [InlineData(true, "zero")]
    public async Task A_refusal_or_a_zero_transmit_timestamp_is_a_failed_exchange(bool asynchronous, string reply)
    {
        _server.Reply = _ => reply == "zero" ? SntpTestServer.TimeMessage(0, 0) : SntpTestServer.KissOfDeath("RATE");

        DateTime time = await Ask(asynchronous, _server.address);

        Assert.Equal(LocalClock.now, time);
        string line = Assert.Single(Logs.DebugLines);
        Assert.StartsWith("获取网络时间失败: ", line);
        // The server's kiss code has to reach the log, so that a refusal can be told from other
        // failures.
        if (reply == "refusal")
            Assert.Contains("RATE", line);
    }

    /// <summary>The seconds wrap in February 2036; with the top bit clear they count from the wrap.</summary>
    [Theory]
    [InlineData(false, 123010304u, 2040)]
    [InlineData(true, 123010304u, 2040)]
    [InlineData(false, 0u, 2036)]
    public async Task A_timestamp_after_the_2036_wrap_reads_in_its_era(bool asynchronous, uint seconds, int year)
    {
        // 123010304 s after 2036-02-07 06:28:16 UTC is 2040-01-01 00:00:00 UTC; 0 s (with a fraction) is the wrap itself.
        _server.Reply = _ => SntpTestServer.TimeMessage(seconds, 1u << 31);

        DateTime time = await Ask(asynchronous, _server.address);

        // The fraction 2^31 is half a second, hence the 500 ms. It also keeps the row with 0
        // seconds from being an all-zero timestamp, which would be a failed exchange.
        DateTime expectedUtc = year == 2040 ? new DateTime(2040, 1, 1, 0, 0, 0, 500) : new DateTime(2036, 2, 7, 6, 28, 16, 500);
        Assert.Equal(expectedUtc.AddHours(8), time);
        Assert.Empty(Logs.DebugLines);
    }

    [Theory]
    [InlineData(false, "127.0.0.2")]
    [InlineData(true, "127.0.0.2")]
    [InlineData(false, "::1")]
    [InlineData(true, "::1")]
    public async Task A_server_that_refuses_or_has_no_ipv4_address_gives_the_local_now(bool asynchronous, string server)
    {
        DateTime time = await Ask(asynchronous, server);

        Assert.Equal(LocalClock.now, time);
        Assert.StartsWith("获取网络时间失败: ", Assert.Single(Logs.DebugLines));
        // Shows that the fallback did not come from an answer of the test server, which was never
        // asked.
        Assert.Empty(_server.requests);
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }
}
