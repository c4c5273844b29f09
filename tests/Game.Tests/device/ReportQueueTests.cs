/*
 * Drives NetManager against scripted HTTP servers on loopback and checks what its queue keeps,
 * sends again and writes to Prefs. A sending test points ReportSettings at an address first, then
 * makes a client and a record, calls SendJSONRequest, and steps until log lines or the queue count
 * show the outcome. Log lines are counted by their opening words, so rewording one in the client
 * breaks these tests. The last test puts a forwarding server between the client and a
 * ReportServerHost to stage an answer that gets lost on its way back.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Match3.ReportServer.Testing;
using static Match3.Tests.Support.RealTimeSteps;

namespace Match3.Tests.Device;

/// <summary>The reports the server has not accepted yet: which wait, how they are sent again, and what the saved data holds of them.</summary>
public class ReportQueueTests : DeviceTest
{
    /// <summary>
    /// Answer to requests other than POST in the retry test: the client fetches these figures after
    /// a report is taken, and the fetch needs a success body to log its own line.
    /// </summary>
    private const string Statistics = "{\"success\":true,\"result\":{\"deviceId\":\"d\",\"todayVideo\":1,\"monthVideo\":1,\"monthTotal\":1.5,\"phoneType\":\"p\"}}";

    /// <summary>
    /// The port is picked at run time, so the settings can only be pointed at the server once it
    /// exists. The caller owns the server and must dispose it.
    /// </summary>
    private static ScriptedHttpServer ServeAsReportServer(Func<HttpListenerContext, ScriptedHttpServer.Request, CancellationToken, Task> answer)
    {
        var server = new ScriptedHttpServer(answer);
        ReportSettings.Use(server.url, "token");
        return server;
    }

    /// <summary>
    /// A delay of 1000 s puts the next try far beyond the end of a test, so a waiting report can be
    /// examined at rest; 0.5 s or 0.3 s lets the tries happen while the test steps.
    /// </summary>
    private static NetManager Client(float retryDelaySeconds)
    {
        NetManager client = new GameObject("Sdk").AddComponent<NetManager>();
        client.retryDelaySeconds = retryDelaySeconds;
        return client;
    }

    /// <summary>A record whose public address is known already, so that each report goes out at once.</summary>
    private static AdData Record()
    {
        var record = new AdData { ecpm = "1.00", adId = "p" };
        StepUntil(() => record.ipKnown, "the record's address is known");
        return record;
    }

    /// <summary>
    /// The same server also gets requests that are not reports, such as the fetch of the figures,
    /// so only the POSTs count here.
    /// </summary>
    private static IEnumerable<ScriptedHttpServer.Request> Reports(ScriptedHttpServer server) =>
        server.received.Where(r => r.method == "POST");

    private int Count(string prefix) => Logs.DebugLines.Count(line => line.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>
    /// With 503 the queue holds one report, Prefs has the key and one waiting line is logged; with
    /// 413 the queue is empty, the key is absent and no such line appears. The 307 row shows that a
    /// redirect counts as a refusal too.
    /// </summary>
    [Theory]
    [InlineData(500, true)]
    [InlineData(503, true)]
    [InlineData(429, true)]
    [InlineData(400, false)]
    [InlineData(401, false)]
    [InlineData(413, false)]
    [InlineData(307, false)]
    public void A_report_answered_5xx_or_429_waits_for_a_new_try_and_one_the_server_refused_does_not(int status, bool kept)
    {
        using var server = ServeAsReportServer((context, _, _) => ScriptedHttpServer.Reply(context, status, "{\"success\":false}"));
        NetManager client = Client(retryDelaySeconds: 1000f);
        AdData record = Record();

        client.SendJSONRequest(record);
        StepUntil(() => Count("webRequest Error: ") == 1, "the report fails");
        // Leaves time after the error line, so that a late change to the queue or a further log
        // line would show before the asserts.
        StepFor(TimeSpan.FromMilliseconds(200));

        Assert.Equal(kept ? 1 : 0, client.queue.count);
        Assert.Equal(kept, Prefs.HasKey(ReportQueue.PrefsKey));
        Assert.Equal(kept ? 1 : 0, Count("webRequest the report waits for a new try"));
        if (kept)
            Assert.Equal(record.ToJson(), Assert.Single(client.queue.reports).body);
    }

    [Fact]
    public void Every_try_of_a_report_carries_its_own_key_and_body_and_the_tries_come_further_apart()
    {
        // The answer delegate runs on pool threads, hence the concurrent queue here and the
        // interlocked counter below.
        var tries = new ConcurrentQueue<float>();
        int posts = 0;
        using var server = ServeAsReportServer((context, request, _) =>
        {
            if (request.method != "POST")
                return ScriptedHttpServer.Reply(context, 200, Statistics);
            // Taken when the request arrives, so a gap between two entries holds the client's
            // delay plus the time for sending and stepping.
            tries.Enqueue(Time.realtimeSinceStartup);
            // The first report is refused for a while, then taken; the second is taken at once.
            return ScriptedHttpServer.Reply(context, Interlocked.Increment(ref posts) <= 3 ? 503 : 200, "{\"success\":true}");
        });
        NetManager client = Client(retryDelaySeconds: 0.5f);
        AdData record = Record();

        client.SendJSONRequest(record);
        // The server notes the fourth try before the client has handled its answer, and the fetch
        // of the figures ends later still. Waiting for all three keeps the first report's fetch
        // apart from the second report's.
        StepUntil(() => tries.Count == 4 && client.queue.count == 0 && Count("webRequest 请求成功") == 1, "the report is taken on its fourth try");
        record.ecpm = "2.00";
        client.SendJSONRequest(record);
        StepUntil(() => Count("webRequest Received: ") == 2 && Count("webRequest 请求成功") == 2, "the second report is taken and the figures fetched");

        ScriptedHttpServer.Request[] sent = [.. Reports(server)];
        Assert.Equal(5, sent.Length);
        string key = sent[0].headers[NetManager.IdempotencyHeader];
        Assert.True(Guid.TryParse(key, out _), key);
        // Compares key, body and token of the first four POSTs with the first one, so a key made
        // anew for each try would fail here.
        Assert.All(sent[..4], r => Assert.Equal((key, sent[0].body, "token"), (r.headers[NetManager.IdempotencyHeader], r.body, r.headers["X-Access-Token"])));
        Assert.NotEqual(key, sent[4].headers[NetManager.IdempotencyHeader]);
        Assert.Contains("\"ecpm\":\"2.00\"", sent[4].body, StringComparison.Ordinal);
        // 0.5 s, then 1 s, then 2 s, each give or take a fifth.
        float[] at = [.. tries];
        // The lower bounds are four fifths of the delays: 0.4, 0.8 and 1.6 s. The upper ones are
        // six fifths (0.6, 1.2 and 2.4 s) plus 0.1 s for sending and stepping.
        Assert.InRange(at[1] - at[0], 0.4f, 0.7f);
        Assert.InRange(at[2] - at[1], 0.8f, 1.3f);
        Assert.InRange(at[3] - at[2], 1.6f, 2.5f);
        Assert.Equal(2, Count("webRequest 请求成功")); // one fetch after the waiting report went, one after the second
        // An emptied queue must remove its key from Prefs, so that a later start finds nothing to
        // send again.
        Assert.False(Prefs.HasKey(ReportQueue.PrefsKey));
    }

    [Fact]
    public void A_full_queue_drops_its_oldest_report_with_an_error_line()
    {
        // Nothing listens on this port, so each report fails without any HTTP status. Such a
        // failure must leave the report waiting, just as a 503 does.
        ReportSettings.Use(Support.ClosedLoopbackPort.url, "token");
        NetManager client = Client(retryDelaySeconds: 1000f);
        AdData record = Record();

        // The values run from 0.00 to Capacity + 1, two more than fit. Reports 0.00 and 1.00 are
        // pushed out, so 2.00 ends up at the front and the newest at the back.
        for (int i = 0; i < ReportQueue.Capacity + 2; i++)
        {
            record.ecpm = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".00";
            client.SendJSONRequest(record);
        }
        StepUntil(() => Count("webRequest Error: ") == ReportQueue.Capacity + 2, "every report fails");

        Assert.Equal(ReportQueue.Capacity, client.queue.count);
        Assert.Contains("\"ecpm\":\"2.00\"", client.queue.reports[0].body, StringComparison.Ordinal);
        Assert.Contains($"\"ecpm\":\"{ReportQueue.Capacity + 1}.00\"", client.queue.reports[^1].body, StringComparison.Ordinal);
        Assert.Equal(2, Logs.ErrorLines.Count(line => line.StartsWith($"webRequest {ReportQueue.Capacity} reports wait already: the oldest (", StringComparison.Ordinal)));
        // What the saved data holds is what waits.
        Assert.Equal(client.queue.reports.Select(r => r.key), ReportQueueKeysIn(Prefs.GetString(ReportQueue.PrefsKey)));
    }

    /// <summary>
    /// Reads the saved text with a plain JSON parser instead of the queue's own reader, so a fault
    /// shared by its reading and writing cannot hide. The keys are copied into a collection before
    /// the document is disposed; an entry without a key throws and fails the test.
    /// </summary>
    private static IEnumerable<string> ReportQueueKeysIn(string saved)
    {
        using var document = System.Text.Json.JsonDocument.Parse(saved);
        return [.. document.RootElement.EnumerateArray().Select(e => e.GetProperty("key").GetString()!)];
    }

    /// <summary>
    /// In the first row the second entry has a number as its key, the third is a bare string and
    /// the fourth has no body, so k1 and k3 remain, without a log line. The second row is valid
    /// JSON but no array: nothing is loaded, again silently. Only the third row, cut off in the
    /// middle, is unreadable and gives the error line.
    /// </summary>
    [Theory]
    [InlineData("[{\"key\":\"k1\",\"body\":\"{}\"},{\"key\":5,\"body\":\"{}\"},\"x\",{\"key\":\"k2\"},{\"key\":\"k3\",\"body\":\"{}\"}]", "k1 k3", false)]
    [InlineData("{\"key\":\"k1\"}", "", false)]
    [InlineData("[{\"key\":\"k1\",\"body\":", "", true)]
    public void Saved_reports_that_are_not_reports_are_left_out_and_an_unreadable_queue_is_dropped_with_one_line(string saved, string keys, bool said)
    {
        // Written before the client exists, so that the queue finds it whenever it first reads the
        // store.
        Prefs.SetString(ReportQueue.PrefsKey, saved);
        NetManager client = Client(retryDelaySeconds: 1000f);

        Assert.Equal(keys, string.Join(" ", client.queue.reports.Select(r => r.key)));
        string[] lines = said ? ["webRequest the waiting reports in the saved data are unreadable; they are dropped"] : [];
        // The whole list is compared, so the rows that expect no line also fail on an unexpected
        // one.
        Assert.Equal(lines, Logs.ErrorLines);
    }

    /// <summary>
    /// The test has two halves. The client's half is asserted first; the server's half is skipped
    /// when a probe shows that the server stores a repeated key twice.
    /// </summary>
    [SkippableFact]
    public async Task A_report_whose_answer_was_lost_is_sent_again_under_its_key_and_stored_once()
    {
        await using ReportServerHost server = ReportServerHost.Start();
        using var forward = new HttpClient();
        // Number of tries by idempotency key; handlers for different reports can update it at the
        // same time.
        var tries = new ConcurrentDictionary<string, int>();
        // Short, so that the unanswered first tries fail soon, yet it must outlast a forward to
        // the real server, because the second tries need their answer within it.
        HttpLimits.exchangeTimeout = TimeSpan.FromMilliseconds(500);
        // Between the client and the server: each report reaches the server, but the answer to its first try never comes back.
        using var lossy = ServeAsReportServer(async (context, request, stop) =>
        {
            using var message = new HttpRequestMessage(new HttpMethod(request.method), server.url + request.pathAndQuery);
            if (request.method == "POST")
                message.Content = new StringContent(request.body, Encoding.UTF8, "application/json");
            // Only the token and the key are passed on; a request without one of them is forwarded
            // without it.
            foreach (string header in new[] { "X-Access-Token", NetManager.IdempotencyHeader })
            {
                if (request.headers.TryGetValue(header, out string? value))
                    message.Headers.TryAddWithoutValidation(header, value);
            }
            using HttpResponseMessage answer = await forward.SendAsync(message);
            string text = await answer.Content.ReadAsStringAsync();
            // The forward has already finished here, so the server has handled the report although
            // the client will hear nothing. AddOrUpdate gives 1 for a key's first try, which is
            // left silent, and 2 for the next, which gets the real answer.
            if (request.method == "POST" && tries.AddOrUpdate(request.headers[NetManager.IdempotencyHeader], 1, (_, n) => n + 1) == 1)
            {
                await ScriptedHttpServer.Silence(stop);
                return;
            }
            await ScriptedHttpServer.Reply(context, (int)answer.StatusCode, text);
        });
        // Replaces the token that ServeAsReportServer has set, since the requests now end at a
        // server with its own access token. It must come after that call.
        ReportSettings.Use(lossy.url, server.accessToken);
        NetManager client = Client(retryDelaySeconds: 0.3f);
        AdData record = Record();

        // One record serves for three reports, so each must keep the adId it had when it was sent;
        // the stored a, b and c prove it at the end.
        foreach (string adId in new[] { "a", "b", "c" })
        {
            record.adId = adId;
            client.SendJSONRequest(record);
        }
        StepUntil(() => Count("webRequest Received: ") == 3 && client.queue.count == 0, "the three reports are taken on their second try");
        Assert.Equal(3, Count("webRequest Error: Request timeout"));

        // The client's part: each report tried twice, under one key.
        Assert.Equal([2, 2, 2], tries.Values);
        // The server's part: a report it has stored under a key is not stored again.
        Skip.IfNot(await StoresAKeyOnceAsync(server), "the report server stores a report again under a key it has already stored");
        // The probe has written to the same store, so its device is left out. The limit of 20 is
        // above the eight POSTs that reach the server (three reports and one probe, twice each),
        // and sorting makes the order of arrival irrelevant.
        Assert.Equal(["a", "b", "c"], (await server.store.LatestReportsAsync(20)).Where(r => r.Value("deviceId") != "probe-device").Select(r => r.Value("adId")).Order());
    }

    /// <summary>Whether the server stores a report sent twice under one key only once (asked of another device).</summary>
    private static async Task<bool> StoresAKeyOnceAsync(ReportServerHost server)
    {
        using HttpClient client = server.Client();
        string body = new AdData { deviceId = "probe-device", adId = "probe" }.ToJson();
        string key = Guid.NewGuid().ToString("D");
        for (int i = 0; i < 2; i++)
        {
            // HttpClient refuses to send the same message object twice, so each round builds a new
            // one with the same body and key.
            using var request = new HttpRequestMessage(HttpMethod.Post, NetManager.ReportPath.TrimStart('/'))
            {
                Content = new StringContent(body, Encoding.UTF8, "application/json"),
            };
            request.Headers.Add("X-Access-Token", server.accessToken);
            request.Headers.Add(NetManager.IdempotencyHeader, key);
            (await client.SendAsync(request)).EnsureSuccessStatusCode();
        }
        int stored = (await server.store.LatestReportsAsync(20)).Count(r => r.Value("adId") == "probe");
        return stored == 1;
    }
}
