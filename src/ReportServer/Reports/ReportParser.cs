using System.Globalization;
using System.Text.Json;

namespace Match3.ReportServer.Reports;

/// <summary>Checks a report body and turns it into a <see cref="StoredReport"/>, or says why not.</summary>
public sealed class ReportParser(int maxValueLength)
{
    private static readonly int _deviceTimeIndex = Array.IndexOf(ReportFields.Keys, "startTime");
    private static readonly int _ecpmIndex = Array.IndexOf(ReportFields.Keys, "ecpm");

    /// <summary>The report, or null with <paramref name="problem"/> saying what is wrong with the body.</summary>
    public StoredReport? Parse(ReadOnlyMemory<byte> body, DateTimeOffset receivedUtc, out string problem)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body);
        }
        catch (JsonException)
        {
            problem = "The body is not JSON.";
            return null;
        }
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "The body is not a JSON object.";
                return null;
            }
            string[] values = new string[ReportFields.Keys.Length];
            for (int i = 0; i < values.Length; i++)
            {
                string key = ReportFields.Keys[i];
                if (!root.TryGetProperty(key, out JsonElement value))
                {
                    problem = $"The key \"{key}\" is missing.";
                    return null;
                }
                if (value.ValueKind != JsonValueKind.String)
                {
                    problem = $"The value of \"{key}\" is not a string.";
                    return null;
                }
                string text = value.GetString()!;
                if (text.Length > maxValueLength)
                {
                    problem = $"The value of \"{key}\" is longer than {maxValueLength} characters.";
                    return null;
                }
                values[i] = text;
            }
            if (!DateTime.TryParseExact(values[_deviceTimeIndex], ReportFields.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime deviceTime))
            {
                problem = $"\"startTime\" is not a time of the form {ReportFields.TimeFormat}.";
                return null;
            }
            problem = string.Empty;
            return new StoredReport(
                values,
                receivedUtc.ToUnixTimeMilliseconds(),
                deviceTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
                deviceTime.ToString("yyyy-MM", CultureInfo.InvariantCulture),
                EcpmOf(values[_ecpmIndex]),
                ClockOffsetMinutes(deviceTime, receivedUtc.UtcDateTime));
        }
    }

    // A report without an eCPM ("" from a record never given one) adds nothing to the month's total.
    private static double EcpmOf(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value) ? value : 0;

    /// <summary>The device's clock offset from UTC, to the nearest quarter hour (time zones are whole quarters).</summary>
    private static long ClockOffsetMinutes(DateTime deviceTime, DateTime utc) =>
        (long)Math.Round((deviceTime - utc).TotalMinutes / 15) * 15;
}
