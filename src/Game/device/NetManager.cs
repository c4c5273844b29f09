using System.Collections;
using System.Text;
using System.Text.Json;
using Platform;

namespace Match3;

/// <summary>
/// Reports each closed ad to the report server and fetches the device's statistics back. Every
/// report and every fetch is its own sequence; nothing is queued or sent again.
/// </summary>
public sealed class NetManager : Component
{
    public const string ReportPath = "/jeecg-boot/ad/zhAd/add";
    public const string StatisticsPath = "/jeecg-boot/ad/zhAd/report?deviceId=";

    private readonly string serverUrl = ReportSettings.serverUrl;
    private readonly string accessToken = ReportSettings.accessToken;
    private string? url;

    private AdLayer? _layer;

    /// <summary>The advertising layer this client belongs to: it refreshes the statistics panel there.</summary>
    internal AdLayer layer => _layer ??= AdLayer.current;

    internal void BelongTo(AdLayer layer) => _layer = layer;

    protected override void Awake()
    {
        _layer ??= AdLayer.current;
        // Formed once: the identifier at first activation, appended unchanged.
        url = serverUrl + StatisticsPath + DeviceTool.GetDeviceUniqueIdentifier();
    }

    /// <summary>Stamps the record with the sending time and posts it.</summary>
    public void SendJSONRequest(AdData adData)
    {
        adData.startTime = AdData.FormatTime(LocalClock.now);
        string json = adData.ToJson();
        Log.Debug("webRequest:json= " + json);
        StartSequence(PostJSONRequest(serverUrl + ReportPath, json));
    }

    /// <summary>The report exchange: on success notes the time and fetches the statistics.</summary>
    public IEnumerator PostJSONRequest(string url, string json)
    {
        using var request = new WebRequest(url, "POST") { uploadData = Encoding.UTF8.GetBytes(json) };
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("X-Access-Token", accessToken);
        yield return request.SendWebRequest();
        if (request.result != WebRequestResult.Success)
        {
            Log.Debug("webRequest Error: " + request.error);
            yield break;
        }
        Log.Debug("webRequest Received: " + request.downloadHandler.text);
        Prefs.SetString("FinishTime", AdData.FormatTime(LocalClock.now));
        GetServerData();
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
        using var request = WebRequest.Get(url!);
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
            ProcessJSONResult(text);
        }
        catch (JsonException ex)
        {
            Log.Error("webRequest " + ex.Message);
            yield break;
        }
        Log.Debug("webRequest 请求成功" + text);
    }

    /// <summary>
    /// Stores the statistics of a response, whatever its <c>success</c> says, and refreshes the
    /// panel. A response without a result, or without some of its keys, stores "" and 0 for
    /// what is missing. Throws <see cref="JsonException"/> when the text is not such JSON, with
    /// nothing stored.
    /// </summary>
    public void ProcessJSONResult(string json)
    {
        DataResult? response = JsonSerializer.Deserialize(json, DataResultJson.Default.DataResult);
        ResultData result = response?.result ?? new ResultData();
        Prefs.SetString("DeviceId", result.deviceId ?? string.Empty);
        Prefs.SetFloat("TodayVideo", result.todayVideo);
        Prefs.SetFloat("MonthVideo", result.monthVideo);
        Prefs.SetFloat("MonthTotal", result.monthTotal);
        Prefs.SetString("PhoneType", result.phoneType ?? string.Empty);
        ServerFigures.NoteFetched();
        layer.panel?.UpdateUI();
    }
}
