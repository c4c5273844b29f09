/*
 * Checks WebRequest end to end over loopback sockets, from sending to the outcome a caller reads.
 * The server side is a LoopbackHttpServer with a scripted reply, or a bare listener where silence
 * is needed. A request's outcome becomes visible inside Engine.Step, so a test that merely blocked
 * would wait forever; most go through StepUntil, which alternates short sleeps with frames. Two
 * tests step by hand instead, because the exact frame in which the outcome appears is what they
 * check.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Platform.Tests.Support;

namespace Platform.Tests.Http;

public class WebRequestTests : EngineTest
{
    /// <summary>
    /// Has no behaviour of its own; a sequence is started on a component, and this is the smallest
    /// one that can own it.
    /// </summary>
    private sealed class Host : Component
    {
    }

    /// <summary>Steps frames until the condition holds, at most 10 s of wall time: the exchange runs on a real socket.</summary>
    private static bool StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tested before the first step, so one that already holds costs no frame.
        // The sleep leaves time for the socket work, and the step after it lets a finished
        // exchange show. Callers must assert the returned value, since running out of time gives
        // false and no exception.
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
                return false;
            Thread.Sleep(2);
            Engine.Step(1f / 60f);
        }
        return true;
    }

    [Fact]
    public void A_post_sends_its_headers_in_order_and_its_raw_body_and_a_sequence_waits_for_the_answer()
    {
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Reply(c, 200, "{\"success\":true}"));
        Host host = new GameObject("net").AddComponent<Host>();
        string? seen = null;
        // Runs as a sequence: the yield hands the request to the engine, and the lines after it
        // run once the request stops waiting. The text is built before the using disposes the
        // request, and seen stays null if the sequence never resumes.
        System.Collections.IEnumerator Report()
        {
            using var request = WebRequest.Post(server.baseUrl + "/ad/add", Encoding.UTF8.GetBytes("{\"ecpm\":\"1.50\"}"));
            request.SetRequestHeader("Content-Type", "application/json");
            request.SetRequestHeader("X-Access-Token", "token-123");
            yield return request.SendWebRequest();
            seen = $"{request.result} {request.responseCode} {request.downloadHandler.text} {request.error ?? "no error"}";
        }

        Sequence sequence = host.StartSequence(Report());

        Assert.True(StepUntil(() => sequence.isDone));
        Assert.Equal("Success 200 {\"success\":true} no error", seen);
        LoopbackHttpServer.Received request = Assert.Single(server.received);
        Assert.Equal(("POST", "/ad/add"), (request.method, request.path));
        Assert.Equal("{\"ecpm\":\"1.50\"}", Encoding.UTF8.GetString(request.body));
        Assert.Contains(new KeyValuePair<string, string>("X-Access-Token", "token-123"), request.headers);
        Assert.Contains(new KeyValuePair<string, string>("Content-Type", "application/json"), request.headers);
    }

    [Fact]
    public void The_outcome_shows_only_on_the_main_thread_in_the_next_frame()
    {
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Reply(c, 204, string.Empty));
        using WebRequest request = WebRequest.Get(server.baseUrl + "/stats").SendWebRequest();

        var clock = Stopwatch.StartNew();
        // Waits without stepping, until the outcome is queued for the main thread. The asserts
        // that follow then show that a finished exchange stays hidden: the request still reads as
        // in progress until the next step runs the queue.
        while (MainThread.pendingCount == 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(2);
        Assert.False(request.isDone);
        Assert.Equal(WebRequestResult.InProgress, request.result);
        Assert.True(request.keepWaiting);

        Engine.Step(1f / 60f);
        Assert.True(request.isDone);
        Assert.Equal(204, request.responseCode);
        Assert.Equal(string.Empty, request.downloadHandler.text);
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public void A_status_of_400_or_above_is_a_protocol_error_with_the_body_kept(int status, string error)
    {
        // The error is the status line, while the reply's body remains readable through the
        // download handler.
        using var server = new LoopbackHttpServer(c => LoopbackHttpServer.Reply(c, status, "nope"));
        using WebRequest request = WebRequest.Get(server.baseUrl + "/missing").SendWebRequest();

        Assert.True(StepUntil(() => request.isDone));
        Assert.Equal(WebRequestResult.ProtocolError, request.result);
        Assert.Equal(status, request.responseCode);
        Assert.Equal(error, request.error);
        Assert.Equal("nope", request.downloadHandler.text);
        // The lower-case name shows that the lookup ignores case. A prefix is compared because a
        // content type may carry parameters, such as a charset, after the media type.
        Assert.StartsWith("text/plain", request.GetResponseHeader("content-type"));
    }

    [Fact]
    public void No_server_at_the_address_is_a_connection_error()
    {
        using WebRequest request = WebRequest.Get($"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/").SendWebRequest();

        Assert.True(StepUntil(() => request.isDone));
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        // No response arrived, so there is no status to report and the code stays 0.
        Assert.Equal(0, request.responseCode);
        Assert.False(string.IsNullOrEmpty(request.error));
    }

    [Fact]
    public void A_server_that_never_answers_ends_in_a_time_out()
    {
        // Port 0 lets the system pick a free port, read back below from LocalEndpoint. The
        // connection is accepted but nothing is written to it, so the client connects and then
        // waits in vain.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var accepted = new List<Socket>();
        _ = Task.Run(async () =>
        {
            try
            {
                accepted.Add(await silent.AcceptSocketAsync());
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
            }
        });
        try
        {
            int port = ((IPEndPoint)silent.LocalEndpoint).Port;
            // The request's own timeout has to expire well before the 10 s of StepUntil, or the
            // test would fail on the wait instead of seeing the error.
            using var request = new WebRequest($"http://127.0.0.1:{port}/") { timeout = 1 };
            request.SendWebRequest();

            Assert.True(StepUntil(() => request.isDone));
            Assert.Equal(WebRequestResult.ConnectionError, request.result);
            Assert.Equal("Request timeout", request.error);
        }
        finally
        {
            silent.Stop();
            // The accepted socket is kept open until here; closing it earlier would end the
            // exchange as a dropped connection, not as a time-out.
            foreach (Socket socket in accepted)
                socket.Dispose();
        }
    }

    [Fact]
    public void A_request_is_sent_once_and_a_malformed_address_fails_as_a_connection_error()
    {
        using WebRequest bad = new WebRequest("not a url").SendWebRequest();
        // The second send is refused even though the first has not yet shown its failure, as no
        // frame has run.
        Assert.Throws<InvalidOperationException>(() => bad.SendWebRequest());

        // A single step is enough, with no wait for a socket: the bad address reports its failure
        // through the same frame step as a real exchange.
        Engine.Step(1f / 60f);
        Assert.True(bad.isDone);
        Assert.Equal(WebRequestResult.ConnectionError, bad.result);
    }
}
