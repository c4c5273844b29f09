/*
 * Drives load at the report server and records what it acknowledged. RunAsync starts one looping
 * worker per connection, all sharing one HttpClient, and returns once every worker has ended.
 * Acknowledged adIds and failures are updated live, so a caller may read them mid-run. Latencies
 * are handed over only when a worker ends, so read the percentiles and measuredCount after
 * RunAsync completes.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text;

namespace Match3.ReportLoad;

/// <summary>
/// Posts reports from many concurrent connections until the time is up (or the server is gone),
/// and keeps the latency of each acknowledged report and its adId. With keys, each report carries
/// its adId as its Idempotency-Key.
/// </summary>
internal sealed class LoadRun(string url, int concurrency, bool keys = false, int devices = 50)
{
    private const string Token = Match3.ReportServer.Settings.ServerSettings.DevelopmentAccessToken;

    public ConcurrentBag<string> acknowledged { get; } = [];

    /// <summary>
    /// A field, not a property, because Interlocked.Increment needs a reference to it.
    /// </summary>
    public int failures;

    private readonly ConcurrentBag<long[]> _latencies = [];

    public async Task RunAsync(TimeSpan length, CancellationToken stop, bool measure = true)
    {
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = concurrency, UseCookies = false, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var client = new HttpClient(handler) { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(10) };
        // Workers stop at whichever comes first, the time limit or the caller's token.
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(stop);
        timer.CancelAfter(length);
        // Keeps adIds of separate runs apart, so a warm-up's reports do not collide with the
        // measured ones.
        string run = Guid.NewGuid().ToString("N")[..8];
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(worker => Task.Run(() => WorkerAsync(client, run, worker, measure, timer.Token))));
    }

    /// <summary>With 50 devices each worker stands for one; with more, each sends for its own share of them in turn.</summary>
    private long DeviceOf(int worker, long sequence) =>
        devices <= concurrency ? worker % devices : (worker + sequence * concurrency) % devices;

    private async Task WorkerAsync(HttpClient client, string run, int worker, bool measure, CancellationToken stop)
    {
        // Private to this worker, so timing a report takes no lock.
        var latencies = new List<long>(1 << 16);
        string start = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        for (long sequence = 0; !stop.IsCancellationRequested; sequence++)
        {
            string adId = $"load-{run}-{worker}-{sequence}";
            string body = "{\"ecpm\":\"12.50\",\"status\":\"success\",\"deviceId\":\"load-device-" + (worker % 50) + "\",\"adId\":\"" + adId +
                "\",\"userId\":\"0123456789ABCDEF0123456789ABCDEF\",\"channel\":\"Main\",\"sonChannel\":\"vantrel\",\"appName\":\"Match3\",\"appPlatform\":\"gromore\"," +
                "\"adType\":\"instenctive_ad\",\"phoneBrand\":\"Load\",\"phoneType\":\"load\",\"ip\":\"127.0.0.1\",\"startTime\":\"" + start + "\"}";
            using var request = new HttpRequestMessage(HttpMethod.Post, "jeecg-boot/ad/zhAd/add") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            request.Headers.TryAddWithoutValidation("X-Access-Token", Token);
            if (keys)
                request.Headers.TryAddWithoutValidation("Idempotency-Key", adId);
            long begin = Stopwatch.GetTimestamp();
            // The request ignores the stop token: one in flight at the end still completes and
            // counts, so a run can outlast its length by up to the client's 10 s timeout.
            try
            {
                using HttpResponseMessage response = await client.SendAsync(request, CancellationToken.None);
                if (response.StatusCode != HttpStatusCode.OK)
                {
                    Interlocked.Increment(ref failures);
                    // A refused report is not sent again; the next pass uses a new sequence number
                    // and adId.
                    continue;
                }
                if (measure)
                    latencies.Add(Stopwatch.GetTimestamp() - begin);
                acknowledged.Add(adId);
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
            {
                // The server was killed: what was not acknowledged does not count.
                Interlocked.Increment(ref failures);
                if (stop.IsCancellationRequested)
                    break;
                // Keeps workers from spinning on a dead server; without the stop token the delay
                // cannot throw out of the loop and lose the latencies.
                await Task.Delay(5, CancellationToken.None);
            }
        }
        _latencies.Add([.. latencies]);
    }

    /// <summary>Percentile of the acknowledged latencies, in milliseconds.</summary>
    public double PercentileMs(double p)
    {
        long[] all = [.. _latencies.SelectMany(l => l)];
        if (all.Length == 0)
            return double.NaN;
        Array.Sort(all);
        // Nearest rank: for p = 99.9 and 200 latencies, 199.8 rounds up to 200, giving index 199.
        // p must be above 0, or the index is -1.
        long ticks = all[Math.Min(all.Length - 1, (int)Math.Ceiling(p / 100 * all.Length) - 1)];
        return ticks * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>
    /// Stays 0 for a run with measure off, though its adIds are still collected.
    /// </summary>
    public int measuredCount => _latencies.Sum(l => l.Length);
}
