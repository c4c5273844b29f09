/*
 * Saves ad events to a time-stamped file and returns its path. Write passes each entry through
 * Line, which builds the object in memory and calls Waterfall for the nested part when there is
 * one. No state is kept between calls, and optional values that are null are left out.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Platform.Ads.Desktop;

namespace Match3.Ads;

/// <summary>Writes the inspector's log as JSON Lines: one event per line, oldest first, each a complete JSON object.</summary>
internal static class AdInspectorExport
{
    /// <summary>
    /// Entries keep the order given, without sorting; an empty list still yields an empty file. A
    /// second export with the same millisecond in its name replaces the first.
    /// </summary>
    public static string Write(IReadOnlyList<AdInspectorEntry> oldestFirst, string folder, DateTimeOffset now)
    {
        Directory.CreateDirectory(folder);
        string name = "ad-inspector-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".jsonl";
        string path = Path.Combine(folder, name);
        using var file = new StreamWriter(path, append: false, new UTF8Encoding(false));
        foreach (AdInspectorEntry entry in oldestFirst)
            file.Write(Line(entry) + "\n");
        return path;
    }

    public static string Line(AdInspectorEntry entry)
    {
        using var buffer = new MemoryStream();
        // Unindented output with line breaks escaped inside strings keeps an entry on one line.
        // This block must end before the buffer is read, since disposing the writer flushes its
        // last bytes.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", entry.at.ToString("O", CultureInfo.InvariantCulture));
            json.WriteNumber("runSeconds", Math.Round(entry.runSeconds, 3));
            json.WriteString("kind", entry.kind);
            if (entry.format is AdFormat format)
                json.WriteString("format", FormatName(format));
            json.WriteString("placementId", entry.placementId);
            json.WriteString("detail", entry.detail);
            if (entry.error is not null)
            {
                json.WriteNumber("errorCode", entry.error.code);
                json.WriteString("errorMessage", entry.error.message);
            }
            if (entry.waterfall is AdWaterfall waterfall)
                Waterfall(json, waterfall);
            json.WriteEndObject();
        }
        // GetBuffer returns the whole backing array, which can be longer than the text, so Length
        // bounds the decoding.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public static string FormatName(AdFormat format) => format switch
    {
        AdFormat.RewardedVideo => "rewardedVideo",
        AdFormat.Interstitial => "interstitial",
        _ => "banner",
    };

    /// <summary>
    /// Needs an object already open in json, because it adds a named property to it.
    /// </summary>
    private static void Waterfall(Utf8JsonWriter json, AdWaterfall waterfall)
    {
        json.WriteStartObject("waterfall");
        json.WriteNumber("request", waterfall.requestNumber);
        json.WriteNumber("latencySeconds", Math.Round(waterfall.latencySeconds, 3));
        json.WriteStartArray("steps");
        foreach (WaterfallStep step in waterfall.steps)
        {
            json.WriteStartObject();
            json.WriteNumber("networkId", step.networkId);
            json.WriteString("network", step.networkName);
            json.WriteNumber("latencySeconds", Math.Round(step.latencySeconds, 3));
            json.WriteString("result", AdInspector.ResultText(step));
            // Without an eCPM the field is absent, which keeps that step distinct from one at 0.
            if (step.eCPM is int ecpm)
                json.WriteNumber("ecpm", ecpm);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        if (waterfall.winner is not null)
            json.WriteString("winner", waterfall.winner.networkName);
        json.WriteEndObject();
    }
}
