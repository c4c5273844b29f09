/*
 * Exercises the limits on request rate, log lines and the time a request may take, each against a
 * server whose settings are lowered for that test. The rate and log tests use clients at different
 * loopback addresses, so one can be refused while another is served. The timing tests write
 * unfinished requests to a raw socket, since HttpClient would complete them, and read the outcome
 * with ReadAnswerAsync. LeftOut reads the log's summaries back as numbers.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Match3.ReportServer.Testing;

namespace Match3.ReportServer.Tests.Protection;

/// <summary>Request rates per client address, and the times a request's headers and body may take.</summary>
public class RequestLimitTests
{
    [Fact]
    public async Task Past_its_rate_a_client_gets_429_at_once_and_the_others_do_not_notice()
    {
        await using ReportServerHost server = ReportServerHost.Start(s =>
        {
            // A burst of 5 lets five posts through at once; the refill of one per second is slow
            // beside eight posts sent in a row.
            s.ClientRequestsPerSecond = 1;
            s.ClientRequestBurst = 5;
            s.OperatorRequestsPerSecond = 1;
            s.OperatorRequestBurst = 3;
        });
        using HttpClient busy = LoopbackClients.From(LoopbackClients.Address(1), server.url);
        using HttpClient other = LoopbackClients.From(LoopbackClients.Address(2), server.url);

        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 8; i++)
            statuses.Add((await SampleReports.PostAsync(busy, SampleReports.Report(adId: "busy-" + i).ToJsonString(), server.accessToken)).StatusCode);
        using HttpResponseMessage refused = await SampleReports.PostAsync(busy, SampleReports.Report(adId: "refused").ToJsonString(), server.accessToken);
        using HttpResponseMessage echo = await busy.GetAsync("ip");
        HttpStatusCode fromOther = (await SampleReports.PostAsync(other, SampleReports.Report(adId: "other").ToJsonString(), server.accessToken)).StatusCode;
        // No password is sent, so a request that passes the limit gets 401. Of five, the burst of
        // 3 lets three through, although this address has just used up its other bucket.
        var operatorStatuses = new List<HttpStatusCode>();
        for (int i = 0; i < 5; i++)
            operatorStatuses.Add((await busy.GetAsync("operator/operator.css")).StatusCode);

        Assert.Equal(5, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(HttpStatusCode.TooManyRequests, statuses[^1]);
        var (status, message) = await SampleReports.AnswerOf(refused);
        Assert.Equal((HttpStatusCode.TooManyRequests, "Too many requests from this address."), (status, message));
        Assert.Equal("1", refused.Headers.RetryAfter?.ToString());
        Assert.Equal(HttpStatusCode.TooManyRequests, echo.StatusCode);
        Assert.Equal(HttpStatusCode.OK, fromOther);
        // The operator's routes have a bucket of their own, drawn from by wrong passwords as by right ones.
        Assert.Equal(3, operatorStatuses.Count(s => s == HttpStatusCode.Unauthorized));
        Assert.Equal(2, operatorStatuses.Count(s => s == HttpStatusCode.TooManyRequests));
        // Five from the busy client and one from the other.
        Assert.Equal(6, (await server.store.LatestReportsAsync(20)).Count);
    }

    [Fact]
    public async Task A_flood_of_bad_requests_logs_a_few_lines_per_client_and_counts_the_rest_in_summaries()
    {
        await using ReportServerHost server = ReportServerHost.Start(s =>
        {
            s.LogLinesPerClient = 3;
            s.LogWindowSeconds = 2;
        });
        using HttpClient flooder = LoopbackClients.From(LoopbackClients.Address(1), server.url);
        using HttpClient other = LoopbackClients.From(LoopbackClients.Address(2), server.url);
        const string Refusal = "Refused POST /jeecg-boot/ad/zhAd/add from 127.0.0.1: 400";

        for (int i = 0; i < 50; i++)
            await SampleReports.PostAsync(flooder, "{\"ecpm\":\"abc\"}", server.accessToken);
        await SampleReports.PostAsync(other, "[]", server.accessToken);
        // Counted before waiting for the summaries: they quote the same text, so a later search
        // would take them for refusal lines.
        int logged = server.log.Containing(Refusal).Count;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Waits until lines and summaries account for all 50 requests or 10 s are over; the
        // assertions then judge what is there.
        while (logged + LeftOut(server, Refusal).Sum() < 50 && clock.Elapsed < TimeSpan.FromSeconds(10))
            await Task.Delay(50);

        // The flood fills a few lines per window, whatever the windows its requests fell in; the summaries count the rest.
        int[] summaries = LeftOut(server, Refusal);
        Assert.NotEmpty(summaries);
        // One window with 3 lines and a summary of 47 gives 50. The added one leaves room for a
        // window without a summary: with two summaries, up to 9 lines pass.
        Assert.InRange(logged, 3, 3 * (summaries.Length + 1));
        Assert.Equal(50, logged + summaries.Sum());
        Assert.Single(server.log.Containing("Refused POST /jeecg-boot/ad/zhAd/add from 127.0.0.2: 400"));
    }

    /// <summary>
    /// Takes the second word of each summary as its number, so a change in the wording of that log
    /// line can break the parse.
    /// </summary>
    private static int[] LeftOut(ReportServerHost server, string kind) =>
        [.. server.log.Containing("more log lines like \"" + kind).Select(l => int.Parse(l.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture))];

    [Fact]
    public async Task A_body_that_comes_too_slowly_gets_408_and_one_line_without_a_trace()
    {
        await using ReportServerHost server = ReportServerHost.Start(s => s.RequestBodySeconds = 1);
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, new Uri(server.url).Port);
        // The blank line ends the headers, so only the body is late: 500 bytes are announced and 8
        // are sent.
        string head = $"POST /jeecg-boot/ad/zhAd/add HTTP/1.1\r\nHost: x\r\nX-Access-Token: {server.accessToken}\r\nContent-Type: application/json\r\nContent-Length: 500\r\n\r\n";
        await socket.SendAsync(Encoding.ASCII.GetBytes(head + "{\"ecpm\":"));

        string answer = await ReadAnswerAsync(socket);

        Assert.StartsWith("HTTP/1.1 408", answer);
        using JsonDocument body = JsonDocument.Parse(answer[answer.IndexOf('{', StringComparison.Ordinal)..(answer.LastIndexOf('}') + 1)]);
        Assert.Equal("The body did not arrive within 1 s.", body.RootElement.GetProperty("message").GetString());
        // The refusal is logged as the request ends, which may come just after its answer has been read.
        Assert.Single(await server.log.WaitForAsync("Refused POST /jeecg-boot/ad/zhAd/add from 127.0.0.1: 408", TimeSpan.FromSeconds(5)));
        // "   at " begins a line of a .NET stack trace, and "fail:" is how the console logger
        // marks an error.
        Assert.DoesNotContain(server.log.lines, l => l.Contains("   at ", StringComparison.Ordinal) || l.StartsWith("fail:", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Headers_that_never_end_lose_their_connection()
    {
        await using ReportServerHost server = ReportServerHost.Start(s => s.RequestHeadersSeconds = 1);
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, new Uri(server.url).Port);
        // No blank line follows, so the server is left waiting for the headers to end.
        await socket.SendAsync(Encoding.ASCII.GetBytes("GET /ip HTTP/1.1\r\nHost: x\r\nX-Slow: "));

        string answer = await ReadAnswerAsync(socket);

        // A close without a word and a 408 both pass; any other text is shown in the failure.
        Assert.True(answer.Length == 0 || answer.StartsWith("HTTP/1.1 408", StringComparison.Ordinal), answer);
        Assert.Equal("127.0.0.1\n", await server.Client().GetStringAsync("ip"));
    }

    /// <summary>
    /// Returns what has arrived by the close, the timeout of 10 s or a socket error, so the result
    /// may be empty or cut off.
    /// </summary>
    private static async Task<string> ReadAnswerAsync(Socket socket)
    {
        var answer = new MemoryStream();
        byte[] buffer = new byte[4096];
        using var timer = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            int read;
            while ((read = await socket.ReceiveAsync(buffer, SocketFlags.None, timer.Token)) > 0)
            {
                answer.Write(buffer, 0, read);
                // Decodes all bytes so far each time, so a character split between two reads comes
                // out whole.
                string text = Encoding.UTF8.GetString(answer.ToArray());
                // The connection may stay open after the answer, so a blank line and a closing
                // brace count as the end. An answer without that brace is read until close or
                // timeout.
                if (text.Contains("\r\n\r\n", StringComparison.Ordinal) && text.TrimEnd().EndsWith('}'))
                    break;
            }
        }
        catch (Exception ex) when (ex is SocketException or OperationCanceledException)
        {
        }
        return Encoding.UTF8.GetString(answer.ToArray());
    }
}
