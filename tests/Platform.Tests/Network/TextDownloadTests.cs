/*
 * Checks that TextDownload.DownloadString, which blocks its caller, is bounded both in time and in
 * the size of the body. Two handlers, Endless and Drip, break one bound each, and a further test
 * probes the exact size limit. The time limit is a static setting, which the constructor shortens
 * before each test case so that the failures come quickly.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Platform.Tests.Net;
using Platform.Tests.Support;

namespace Platform.Tests.Network;

/// <summary>The small blocking download against servers that misbehave on purpose.</summary>
public class TextDownloadTests : EngineTest
{
    private static readonly TimeSpan _limit = TimeSpan.FromMilliseconds(800);

    // Wide enough for a slow machine, narrower than the extra 2 s an unread response's drain used to add.
    private static readonly TimeSpan _slack = TimeSpan.FromMilliseconds(1200);

    public TextDownloadTests() => TextDownload.timeout = _limit;

    private static async Task Endless(HttpListenerContext context)
    {
        context.Response.SendChunked = true;
        byte[] block = Encoding.ASCII.GetBytes(new string('9', 64 * 1024));
        try
        {
            // Has no end of its own: a write fails once the client closes the connection, and the
            // catch then ends the handler quietly.
            while (true)
                await context.Response.OutputStream.WriteAsync(block);
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException)
        {
            // the client went away
        }
    }

    private static async Task Drip(HttpListenerContext context)
    {
        context.Response.SendChunked = true;
        try
        {
            // 100 bytes at 200 ms apart take about 20 s, far beyond the 800 ms limit. Data keeps
            // arriving, so a limit that restarted with each read would not trip; the limit has to
            // cover the whole download.
            for (int i = 0; i < 100; i++)
            {
                await context.Response.OutputStream.WriteAsync("1"u8.ToArray());
                await context.Response.OutputStream.FlushAsync();
                await Task.Delay(200);
            }
            context.Response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException)
        {
        }
    }

    public static TheoryData<string> Misbehaving => ["an endless body", "a body that drips a byte every 200 ms"];

    [Theory]
    [MemberData(nameof(Misbehaving))]
    public void A_body_that_never_ends_fails_within_the_limit_in_a_small_bound_of_memory(string body)
    {
        using var server = new LoopbackHttpServer(body == "an endless body" ? Endless : Drip);
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();

        // Gives null when the download succeeds, and the type check below then fails the test.
        Exception failure = Record.Exception(() => TextDownload.DownloadString(server.baseUrl + "/ip"))!;

        TimeSpan took = clock.Elapsed;
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        // Either bound may be hit first: the time limit gives a TimeoutException, the size limit
        // an InvalidDataException.
        Assert.True(failure is TimeoutException or InvalidDataException, $"Failed with {failure}");
        // Limit and slack together allow 2 s.
        Assert.True(took < _limit + _slack, $"The download gave up after {took.TotalMilliseconds:0} ms, past its limit of {_limit.TotalMilliseconds:0} ms.");
        // The whole process's allocations, the server's own included: reading the endless body would reach gigabytes.
        Assert.True(allocated < 32 * 1024 * 1024, $"The download allocated {allocated / 1024} KiB.");
    }

    [Theory]
    [InlineData(TextDownload.MaxBodyBytes, true)]
    [InlineData(TextDownload.MaxBodyBytes + 1, false)]
    public void A_body_up_to_the_bound_is_read_and_one_byte_more_is_refused(int length, bool read)
    {
        // The digit takes one byte when encoded, so the length in characters is also the body's
        // size in bytes. The bound itself is still accepted.
        string text = new('7', length);
        using var server = new LoopbackHttpServer(context => LoopbackHttpServer.Reply(context, 200, text));

        if (read)
            Assert.Equal(text, TextDownload.DownloadString(server.baseUrl + "/ip"));
        else
            Assert.Throws<InvalidDataException>(() => TextDownload.DownloadString(server.baseUrl + "/ip"));
    }
}
