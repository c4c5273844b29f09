using System.Collections;
using System.Text;
using System.Text.Json;

namespace Match3.Device;

/// <summary>
/// Reports each closed ad to the report server and fetches the device's statistics back. Every
/// report and every fetch is its own sequence, and none blocks a frame. The client trusts the
/// server's answers no further than it must: the token goes to the server's own origin only, no
/// redirect is followed, answers are read and logged only up to a small bound, and statistics
/// that make no sense are not shown. A report the server did not answer, or answered with 5xx or
/// 429, waits in the saved data (<see cref="ReportQueue"/>) and is sent again later, with back-off.
/// </summary>
public sealed class NetManager : Component
{
    public const string ReportPath = "/jeecg-boot/ad/zhAd/add";
    public const string StatisticsPath = "/jeecg-boot/ad/zhAd/report?deviceId=";

    /// <summary>The header that carries a report's own key, the same on every attempt, so the server stores it once.</summary>
    public const string IdempotencyHeader = "Idempotency-Key";

    /// <summary>The longest answer read: the report server's are a few hundred bytes.</summary>
    public const int MaxAnswerBytes = 8 * 1024;

    /// <summary>The longest part of an answer written to the log.</summary>
    public const int LogHeadLength = 512;

    /// <summary>Seconds of real time before the first new try of a waiting report; each failed try doubles it.</summary>
    public float retryDelaySeconds = 5f;

    /// <summary>The longest wait between two tries.</summary>
    public float maxRetryDelaySeconds = 300f;

    private readonly string serverUrl = ReportSettings.serverUrl;
    private readonly string accessToken = ReportSettings.accessToken;
    private string? url;

    private ReportQueue? _queue;
    private Sequence? _resending;
    private bool _resendNow;
    private bool _refusalSaid;

    private AdLayer? _layer;

    /// <summary>The advertising layer this client belongs to: it refreshes the statistics panel there.</summary>
    internal AdLayer layer => _layer ??= AdLayer.current;

    internal void BelongTo(AdLayer layer) => _layer = layer;

    /// <summary>The reports not accepted yet, as the saved data holds them.</summary>
    public ReportQueue queue => _queue ??= ReportQueue.Load();

    protected override void Awake()
    {
        _layer ??= AdLayer.current;
        // Formed once: the identifier at first activation, appended unchanged.
        url = serverUrl + StatisticsPath + DeviceTool.GetDeviceUniqueIdentifier();
        // Reports a run before could not send.
        if (queue.count > 0)
            KeepResending();
    }

    /// <summary>
    /// Stamps the record with the sending time and posts it. While the record's public address is
    /// still being looked up, the report goes out as soon as it is known, with the values of now.
    /// </summary>
    public void SendJSONRequest(AdData adData)
    {
        adData.startTime = AdData.FormatTime(LocalClock.now);
        if (adData.ipKnown)
            Send(adData);
        else
            StartSequence(SendOnceAddressKnown(adData, adData.Snapshot()));
    }

    private IEnumerator SendOnceAddressKnown(AdData record, AdData snapshot)
    {
        while (!record.ipKnown)
            yield return null;
        snapshot.ip = record.ip;
        Send(snapshot);
    }

    private void Send(AdData adData)
    {
        string json = adData.ToJson();
        Log.Debug("webRequest:json= " + json);
        StartSequence(PostJSONRequest(serverUrl + ReportPath, json));
    }

    /// <summary>The report exchange: on success notes the time and fetches the statistics.</summary>
    public IEnumerator PostJSONRequest(string url, string json)
    {
        var report = PendingReport.New(json);
        queue.Add(report);
        queue.BeginSending(report.key);
        using WebRequest? request = ReportRequest(url, report);
        if (request is null)
        {
            queue.Remove(report.key);
            yield break;
        }
        yield return request.SendWebRequest();
        queue.EndSending(report.key);
        if (!Answered(request, report))
        {
            if (queue.Contains(report.key))
            {
                Log.Debug($"webRequest the report waits for a new try ({queue.count} waiting)");
                KeepResending();
            }
            yield break;
        }
        GetServerData();
        // The server is back: what waits goes now.
        if (queue.count > 0)
        {
            _resendNow = true;
            KeepResending();
        }
    }

    /// <summary>Starts a fetch of the device's statistics; before first activation there is no address yet, so nothing is fetched.</summary>
    public void GetServerData()
    {
        if (url is null)
            return;
        StartSequence(GetDataFromServer());
    }

    /// <summary>The statistics exchange.</summary>
    public IEnumerator GetDataFromServer()
    {
        using WebRequest? request = ServerRequest(url!, "GET");
        if (request is null)
            yield break;
        request.SetRequestHeader("X-Access-Token", accessToken);
        yield return request.SendWebRequest();
        if (request.result != WebRequestResult.Success)
        {
            Log.Error("webRequest " + request.error);
            yield break;
        }
        string text = request.downloadHandler.text;
        try
        {
            if (!StoreStatistics(text))
                yield break;
        }
        catch (JsonException ex)
        {
            Log.Error("webRequest " + ex.Message);
            yield break;
        }
        Log.Debug("webRequest 请求成功" + LogHead(text));
    }

    /// <summary>
    /// Stores the statistics of a response, whatever its <c>success</c> says, and refreshes the
    /// panel. A response without a result, or without some of its keys, stores "" and 0 for
    /// what is missing. Throws <see cref="JsonException"/> when the text is not such JSON, with
    /// nothing stored. Figures that make no sense (<see cref="StatisticsCheck"/>) are not stored
    /// either: the panel keeps its own, and the first such answer of the run is logged.
    /// </summary>
    public void ProcessJSONResult(string json) => StoreStatistics(json);

    private bool StoreStatistics(string json)
    {
        DataResult? response = JsonSerializer.Deserialize(json, DataResultJson.Default.DataResult);
        ResultData result = response?.result ?? new ResultData();
        if (StatisticsCheck.Problem(result) is string problem)
        {
            if (!_refusalSaid)
                Log.Error("webRequest statistics not taken (" + problem + "): the panel keeps its own figures");
            _refusalSaid = true;
            return false;
        }
        Prefs.SetString("DeviceId", result.deviceId ?? string.Empty);
        Prefs.SetFloat("TodayVideo", result.todayVideo);
        Prefs.SetFloat("MonthVideo", result.monthVideo);
        Prefs.SetFloat("MonthTotal", result.monthTotal);
        Prefs.SetString("PhoneType", result.phoneType ?? string.Empty);
        ServerFigures.NoteFetched();
        layer.panel?.UpdateUI();
        return true;
    }

    /// <summary>
    /// The outcome of one try of a report: true when the server accepted it (noted as the finish
    /// time). A report the server refused leaves the queue; one it did not answer, or answered
    /// with 5xx or 429, stays in it.
    /// </summary>
    private bool Answered(WebRequest request, PendingReport report)
    {
        if (request.result == WebRequestResult.Success)
        {
            queue.Remove(report.key);
            Log.Debug("webRequest Received: " + LogHead(request.downloadHandler.text));
            Prefs.SetString("FinishTime", AdData.FormatTime(LocalClock.now));
            return true;
        }
        Log.Debug("webRequest Error: " + request.error);
        if (!WorthAnotherTry(request))
            queue.Remove(report.key);
        return false;
    }

    private static bool WorthAnotherTry(WebRequest request) =>
        request.result == WebRequestResult.ConnectionError
        || (request.result == WebRequestResult.ProtocolError && (request.responseCode >= 500 || request.responseCode == 429));

    private void KeepResending()
    {
        if (_resending is { isRunning: true })
            return;
        _resending = StartSequence(ResendWaitingReports());
    }

    /// <summary>Sends the waiting reports again, oldest first, after a delay that doubles after each failed round.</summary>
    private IEnumerator ResendWaitingReports()
    {
        float delay = retryDelaySeconds;
        while (queue.count > 0)
        {
            // A little jitter, so that many devices do not all come back at the same moment.
            float due = Time.realtimeSinceStartup + (delay * (0.8f + (0.4f * Random.Shared.NextSingle())));
            yield return new WaitUntil(() => _resendNow || Time.realtimeSinceStartup >= due);
            _resendNow = false;
            bool accepted = false;
            bool failed = false;
            while (!failed && queue.NextToSend() is PendingReport report)
            {
                queue.BeginSending(report.key);
                using WebRequest? request = ReportRequest(serverUrl + ReportPath, report);
                if (request is null)
                {
                    queue.Remove(report.key);
                    continue;
                }
                yield return request.SendWebRequest();
                queue.EndSending(report.key);
                if (Answered(request, report))
                    accepted = true;
                else
                    failed = queue.Contains(report.key);
            }
            if (accepted)
                GetServerData();
            delay = failed ? Math.Min(delay * 2f, maxRetryDelaySeconds) : retryDelaySeconds;
        }
    }

    private WebRequest? ReportRequest(string url, PendingReport report)
    {
        WebRequest? request = ServerRequest(url, "POST");
        if (request is null)
            return null;
        request.uploadData = Encoding.UTF8.GetBytes(report.body);
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("X-Access-Token", accessToken);
        request.SetRequestHeader(IdempotencyHeader, report.key);
        return request;
    }

    /// <summary>A request to the report server, or null (and an error line) for an address elsewhere: the token goes nowhere else.</summary>
    private WebRequest? ServerRequest(string address, string method)
    {
        if (!IsServerOrigin(address))
        {
            Log.Debug("webRequest Error: " + LogHead(address) + " is not at the report server's address");
            return null;
        }
        return new WebRequest(address, method) { maxAnswerBytes = MaxAnswerBytes };
    }

    private bool IsServerOrigin(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out Uri? target)
        && Uri.TryCreate(serverUrl, UriKind.Absolute, out Uri? server)
        && Uri.Compare(target, server, UriComponents.SchemeAndServer, UriFormat.UriEscaped, StringComparison.OrdinalIgnoreCase) == 0;

    /// <summary>
    /// At most <see cref="LogHeadLength"/> characters of an answer, and how long it was when cut;
    /// control characters become spaces, so that an answer cannot add lines of its own to the log.
    /// </summary>
    private static string LogHead(string text)
    {
        string head = text.Length <= LogHeadLength ? text : text[..LogHeadLength];
        if (head.Any(char.IsControl))
            head = string.Create(head.Length, head, static (chars, source) =>
            {
                for (int i = 0; i < source.Length; i++)
                    chars[i] = char.IsControl(source[i]) ? ' ' : source[i];
            });
        return text.Length <= LogHeadLength ? head : head + $"... ({text.Length} characters)";
    }
}
