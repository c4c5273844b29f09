/*
 * Each test starts a LoopbackHttpServer whose handler behaves in one particular way, sends a
 * WebRequest to it and lets Finished step the engine until the request is done. It then checks the
 * outcome: result, status, error text or body, and for redirects and cookies also what the servers
 * received. The servers answer on background threads, while completion reaches the request through
 * the engine's steps on the test's own thread.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Platform.Tests.Support;

namespace Platform.Tests.Http;

/// <summary>The limits of every exchange against servers that misbehave on purpose: redirects, long and endless answers, silence.</summary>
public class WebRequestLimitTests : EngineTest
{
    /// <summary>
    /// Steps the engine until the request is done, and returns the same request so that calls can
    /// be chained. The limit of ten seconds is real time, so a request that never ends fails its
    /// test instead of hanging it.
    /// </summary>
    private static WebRequest Finished(WebRequest request)
    {
        var clock = Stopwatch.StartNew();
        while (!request.isDone)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"{request} did not end");
            // Leaves the network threads a little real time between steps; without it the loop
            // would spin.
            Thread.Sleep(2);
            Engine.Step(1f / 60f);
        }
        return request;
    }

    /// <summary>
    /// Sends 64 KiB blocks without end. The only way out is the exception from a write after the
    /// client has closed the connection, which is why it is caught and dropped. The answer is
    /// chunked because no length can be declared for it.
    /// </summary>
    private static async Task Endless(HttpListenerContext context, int status)
    {
        context.Response.StatusCode = status;
        context.Response.SendChunked = true;
        byte[] block = Encoding.ASCII.GetBytes(new string('9', 64 * 1024));
        try
        {
            while (true)
                await context.Response.OutputStream.WriteAsync(block);
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException)
        {
            // the client went away
        }
    }

    [Theory]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(303)]
    [InlineData(307)]
    [InlineData(308)]
    public void A_redirect_is_a_failed_exchange_and_the_other_host_hears_nothing(int status)
    {
        // A second server on a port of its own plays the other host; had the redirect been
        // followed, it would have answered 200 and recorded the request.
        using var elsewhere = new LoopbackHttpServer(c => LoopbackHttpServer.Reply(c, 200, "taken"));
        using var server = new LoopbackHttpServer(context =>
        {
            context.Response.RedirectLocation = elsewhere.baseUrl + "/steal?from=report";
            return LoopbackHttpServer.Reply(context, status, "moved");
        });

        using WebRequest request = WebRequest.Post(server.baseUrl + "/add", "{}"u8.ToArray(), "application/json");
        // The header and the body are what a followed redirect could carry to the other host.
        request.SetRequestHeader("X-Access-Token", "secret-token");
        Finished(request.SendWebRequest());

        Assert.Equal((WebRequestResult.ProtocolError, status), (request.result, request.responseCode));
        // The error names only the scheme, host and port of the target; the path and query of the
        // Location header are left out.
        Assert.EndsWith($": a redirect to {elsewhere.baseUrl} is not followed", request.error);
        // The redirect's own text, "moved", is not handed on as an answer.
        Assert.Equal("", request.downloadHandler.text);
        Assert.Single(server.received);
        Assert.Empty(elsewhere.received);
    }

    /// <summary>
    /// The columns are the body length, whether Content-Length is sent, and the expected result.
    /// Without a declared length the excess can show only while the body is being read, so both
    /// ways are tried on each side of the 4096 bound.
    /// </summary>
    public static TheoryData<int, bool, WebRequestResult> Lengths => new()
    {
        { 4096, true, WebRequestResult.Success },
        { 4097, true, WebRequestResult.DataProcessingError },
        { 4096, false, WebRequestResult.Success },
        { 4097, false, WebRequestResult.DataProcessingError },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void A_body_up_to_the_bound_is_read_and_one_byte_more_fails_whether_its_length_is_declared_or_not(int length, bool declared, WebRequestResult expected)
    {
        string text = new('7', length);
        using var server = new LoopbackHttpServer(async context =>
        {
            byte[] bytes = Encoding.ASCII.GetBytes(text);
            if (declared)
                context.Response.ContentLength64 = bytes.Length;
            else
                context.Response.SendChunked = true;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        });

        using var request = new WebRequest(server.baseUrl + "/stats") { maxAnswerBytes = 4096 };
        Finished(request.SendWebRequest());

        Assert.Equal(expected, request.result);
        // The status had arrived before the body proved too long, so it stays readable in the
        // failed case as well.
        Assert.Equal(200, request.responseCode);
        if (expected == WebRequestResult.Success)
        {
            Assert.Equal(text, request.downloadHandler.text);
        }
        else
        {
            Assert.Equal("HTTP/1.1 200 OK: the answer is longer than 4096 bytes", request.error);
            // A body over the bound is dropped whole; its first 4096 bytes are not offered as if
            // they were the answer.
            Assert.Empty(request.downloadHandler.data);
        }
    }

    [Theory]
    [InlineData(200, WebRequestResult.DataProcessingError)]
    [InlineData(503, WebRequestResult.ProtocolError)]
    public void An_endless_answer_ends_at_the_bound_in_a_small_bound_of_memory_and_keeps_its_status(int status, WebRequestResult expected)
    {
        using var server = new LoopbackHttpServer(context => Endless(context, status));
        // Taken after the server is constructed and before the request is made, so the difference
        // covers the whole exchange.
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);

        using var request = new WebRequest(server.baseUrl + "/") { maxAnswerBytes = 8192 };
        Finished(request.SendWebRequest());

        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        // An error status outranks the length: 503 stays a ProtocolError, while 200 becomes a
        // DataProcessingError because of the cut body.
        Assert.Equal((expected, status), (request.result, request.responseCode));
        Assert.True(request.downloadHandler.data.Length <= 8192, $"{request.downloadHandler.data.Length} bytes kept");
        // The whole process's allocations, the server's own included: reading on would reach gigabytes.
        Assert.True(allocated < 32 * 1024 * 1024, $"The exchange allocated {allocated / 1024} KiB.");
    }

    [Fact]
    public void A_long_reason_phrase_is_cut_short_in_the_error()
    {
        using var server = new LoopbackHttpServer(context =>
        {
            context.Response.StatusDescription = new string('r', 2000);
            return LoopbackHttpServer.Reply(context, 500, "");
        });

        using WebRequest request = Finished(WebRequest.Get(server.baseUrl + "/").SendWebRequest());

        // Of the 2000 characters 64 are kept, and the three dots mark the cut.
        Assert.Equal("HTTP/1.1 500 " + new string('r', 64) + "...", request.error);
    }

    [Fact]
    public void A_request_without_a_time_out_of_its_own_gives_up_after_the_shared_limit()
    {
        // Set before the request is sent, as the request brings no limit of its own and has to
        // fall back on this one.
        HttpLimits.exchangeTimeout = TimeSpan.FromMilliseconds(300);
        using var server = new LoopbackHttpServer(async context =>
        {
            // Drips a byte now and then: the whole exchange is bounded, not each read.
            context.Response.SendChunked = true;
            try
            {
                // A hundred bytes, 100 ms apart, take about ten seconds. No single pause reaches
                // the 300 ms limit, so only a limit on the whole exchange can end it.
                for (int i = 0; i < 100; i++)
                {
                    await context.Response.OutputStream.WriteAsync("1"u8.ToArray());
                    // Sends each byte on its own, so that the client really sees steady progress.
                    await context.Response.OutputStream.FlushAsync();
                    await Task.Delay(100);
                }
            }
            catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException)
            {
            }
        });

        using WebRequest request = Finished(WebRequest.Get(server.baseUrl + "/ip").SendWebRequest());

        Assert.Equal((WebRequestResult.ConnectionError, "Request timeout"), (request.result, request.error));
    }

    [Fact]
    public void Completion_is_announced_once_on_the_main_thread_with_the_outcome_in_place()
    {
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Reply(c, 200, "203.0.113.7"));
        // The test's thread counts as the main one, because it is the thread that steps the
        // engine.
        int mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<string>();

        using WebRequest request = WebRequest.Get(server.baseUrl + "/ip");
        // Result and text are read inside the callback, which shows that both are in place before
        // the announcement. Subscribing comes before sending so that the event cannot be missed.
        request.completed += done => seen.Add($"{done.result} {done.downloadHandler.text} on main: {Environment.CurrentManagedThreadId == mainThread}");
        Finished(request.SendWebRequest());
        // Further frames would bring a second announcement to light if there were one.
        Engine.StepFrames(3);

        Assert.Equal(["Success 203.0.113.7 on main: True"], seen);
    }

    [Fact]
    public void A_cookie_the_server_sets_is_not_sent_back()
    {
        using var server = new LoopbackHttpServer(context =>
        {
            // The path covers the whole server, so a client that kept cookies would send this one
            // with the second request.
            context.Response.AppendHeader("Set-Cookie", "session=tracked; Path=/");
            return LoopbackHttpServer.Reply(context, 200, "ok");
        });

        // The two requests are separate objects, so a cookie could pass between them only through
        // something they share.
        Finished(WebRequest.Get(server.baseUrl + "/first").SendWebRequest()).Dispose();
        Finished(WebRequest.Get(server.baseUrl + "/second").SendWebRequest()).Dispose();

        Assert.Equal(2, server.received.Count);
        // The first request is finished before the second is sent, so index 1 is the second one.
        Assert.DoesNotContain(server.received[1].headers, header => header.Key.Equals("Cookie", StringComparison.OrdinalIgnoreCase));
    }
}
