using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Match3.ReportServer.Reports;

namespace Match3.ReportServer.Testing;

/// <summary>Report bodies as the game sends them, and a client that posts them with a token.</summary>
public static class SampleReports
{
    /// <summary>A valid report of <paramref name="deviceId"/> sent at the device-local <paramref name="startTime"/>.</summary>
    public static JsonObject Report(string deviceId = "device-1", string startTime = "2024-05-01 12:00:00", string ecpm = "12.50", string adId = "placement-1")
    {
        var report = new JsonObject();
        foreach (string key in ReportFields.Keys)
            report[key] = key + "-value";
        report["ecpm"] = ecpm;
        report["status"] = "success";
        report["deviceId"] = deviceId;
        report["adId"] = adId;
        report["adType"] = "instenctive_ad";
        report["phoneType"] = "phone-of-" + deviceId;
        report["ip"] = "";
        report["startTime"] = startTime;
        return report;
    }

    public static async Task<HttpResponseMessage> PostAsync(HttpClient client, string body, string? token, string contentType = "application/json")
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "jeecg-boot/ad/zhAd/add")
        {
            Content = new StringContent(body, Encoding.UTF8, contentType),
        };
        if (token is not null)
            request.Headers.TryAddWithoutValidation("X-Access-Token", token);
        return await client.SendAsync(request);
    }

    /// <summary>Posts raw bytes, which need not be UTF-8, with an idempotency key or other headers as given.</summary>
    public static async Task<HttpResponseMessage> PostBytesAsync(HttpClient client, byte[] body, string? token, params (string name, string value)[] headers)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "jeecg-boot/ad/zhAd/add") { Content = new ByteArrayContent(body) };
        request.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json");
        if (token is not null)
            request.Headers.TryAddWithoutValidation("X-Access-Token", token);
        foreach ((string name, string value) in headers)
            request.Headers.TryAddWithoutValidation(name, value);
        return await client.SendAsync(request);
    }

    /// <summary>A report sent again with its idempotency key, as a client that keeps what it could not send.</summary>
    public static Task<HttpResponseMessage> PostWithKeyAsync(HttpClient client, JsonObject report, string key, string token) =>
        PostBytesAsync(client, Encoding.UTF8.GetBytes(report.ToJsonString()), token, ("Idempotency-Key", key));

    /// <summary>The answer's status, message and body, read whole.</summary>
    public static async Task<(System.Net.HttpStatusCode status, string message)> AnswerOf(HttpResponseMessage response)
    {
        string text = await response.Content.ReadAsStringAsync();
        using JsonDocument answer = JsonDocument.Parse(text);
        return (response.StatusCode, answer.RootElement.GetProperty("message").GetString()!);
    }

    /// <summary>The statistics answer's <c>result</c> for a device.</summary>
    public static async Task<JsonElement> StatisticsAsync(HttpClient client, string deviceId, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "jeecg-boot/ad/zhAd/report?deviceId=" + Uri.EscapeDataString(deviceId));
        request.Headers.TryAddWithoutValidation("X-Access-Token", token);
        using HttpResponseMessage response = await client.SendAsync(request);
        response.EnsureSuccessStatusCode();
        using JsonDocument document = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return document.RootElement.GetProperty("result").Clone();
    }
}
