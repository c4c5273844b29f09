using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;

namespace Match3.ReportServer.Reports;

/// <summary>
/// Checks a report body and turns it into a <see cref="StoredReport"/>, or says in one line what
/// is wrong with it. It refuses before any database sees it whatever one of them could not store
/// (invalid UTF-8, a lone surrogate, a NUL character), so both engines take the same reports.
/// </summary>
public sealed class ReportParser(int maxValueLength, decimal maxEcpm, TimeSpan maxClockSkew)
{
    private static readonly int _deviceTimeIndex = Array.IndexOf(ReportFields.Keys, "startTime");
    private static readonly int _ecpmIndex = Array.IndexOf(ReportFields.Keys, "ecpm");

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static readonly JsonReaderOptions _options = new() { MaxDepth = 8, CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false };

    /// <summary>The report, or null with <paramref name="problem"/> saying what is wrong with the body.</summary>
    public StoredReport? Parse(ReadOnlySpan<byte> body, DateTimeOffset receivedUtc, out string problem)
    {
        if (body.StartsWith(Utf8Bom))
            body = body[Utf8Bom.Length..];
        if (!Utf8.IsValid(body))
        {
            problem = "The body is not valid UTF-8.";
            return null;
        }
        string[]? values;
        try
        {
            values = ReadValues(body, out problem);
        }
        catch (JsonException)
        {
            problem = "The body is not JSON.";
            return null;
        }
        if (values is null)
            return null;
        if (!EcpmOf(values[_ecpmIndex], out double ecpm, out problem))
            return null;
        if (!DateTime.TryParseExact(values[_deviceTimeIndex], ReportFields.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime deviceTime))
        {
            problem = $"\"startTime\" is not a time of the form {ReportFields.TimeFormat}.";
            return null;
        }
        long offsetMinutes = ClockOffsetMinutes(deviceTime, receivedUtc.UtcDateTime);
        bool skewed = Math.Abs(offsetMinutes) > maxClockSkew.TotalMinutes;
        problem = string.Empty;
        return new StoredReport(
            values,
            receivedUtc.ToUnixTimeMilliseconds(),
            deviceTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            deviceTime.ToString("yyyy-MM", CultureInfo.InvariantCulture),
            ecpm,
            offsetMinutes)
        {
            // A wrong clock's day says nothing of when the report came: the operator counts it by its arrival.
            operatorDay = skewed ? receivedUtc.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : deviceTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            clockSkewed = skewed,
        };
    }

    /// <summary>The fourteen values in key order, or null with the problem; a key given twice is refused, other keys are passed over.</summary>
    private string[]? ReadValues(ReadOnlySpan<byte> body, out string problem)
    {
        var reader = new Utf8JsonReader(body, _options);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            problem = "The body is not a JSON object.";
            return null;
        }
        string[] values = new string[ReportFields.Keys.Length];
        HashSet<string>? otherKeys = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (!TryGetString(ref reader, out string key))
            {
                problem = "A key is not valid Unicode (a lone surrogate).";
                return null;
            }
            reader.Read();
            int index = Array.IndexOf(ReportFields.Keys, key);
            if (index < 0)
            {
                if (!(otherKeys ??= []).Add(key))
                {
                    problem = $"The key \"{Shown(key)}\" is given twice.";
                    return null;
                }
                reader.Skip();
                continue;
            }
            if (values[index] is not null)
            {
                problem = $"The key \"{key}\" is given twice.";
                return null;
            }
            if (reader.TokenType != JsonTokenType.String)
            {
                problem = $"The value of \"{key}\" is not a string.";
                return null;
            }
            if (!TryGetString(ref reader, out string text))
            {
                problem = $"The value of \"{key}\" is not valid Unicode (a lone surrogate).";
                return null;
            }
            if (text.Length > maxValueLength)
            {
                problem = $"The value of \"{key}\" is longer than {maxValueLength} characters.";
                return null;
            }
            if (text.Contains('\0', StringComparison.Ordinal))
            {
                problem = $"The value of \"{key}\" holds a NUL character.";
                return null;
            }
            values[index] = text;
        }
        // Anything after the object, or an object left open, is not JSON.
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
            throw new JsonException();
        for (int i = 0; i < values.Length; i++)
        {
            if (values[i] is null)
            {
                problem = $"The key \"{ReportFields.Keys[i]}\" is missing.";
                return null;
            }
        }
        problem = string.Empty;
        return values;
    }

    private static bool TryGetString(ref Utf8JsonReader reader, out string text)
    {
        try
        {
            text = reader.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            // An escaped surrogate without its pair: no database stores it, and no device sends it.
            text = string.Empty;
            return false;
        }
    }

    /// <summary>
    /// "" (a record never given an eCPM) counts as nothing; otherwise digits with an optional
    /// decimal point, from 0 to the bound. No sign, exponent, NaN or infinity: the game writes
    /// two decimals.
    /// </summary>
    private bool EcpmOf(string text, out double value, out string problem)
    {
        value = 0;
        problem = string.Empty;
        if (text.Length == 0)
            return true;
        if (!decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out decimal number))
        {
            bool digits = text.All(c => char.IsAsciiDigit(c) || c == '.') && text.Count(c => c == '.') <= 1 && text.Any(char.IsAsciiDigit);
            problem = digits
                ? $"\"ecpm\" is larger than {maxEcpm.ToString(CultureInfo.InvariantCulture)}."
                : "\"ecpm\" is not a decimal number such as 12.50.";
            return false;
        }
        if (number > maxEcpm)
        {
            problem = $"\"ecpm\" is larger than {maxEcpm.ToString(CultureInfo.InvariantCulture)}.";
            return false;
        }
        value = (double)number;
        return true;
    }

    private static string Shown(string key) => key.Length > 40 ? key[..40] + "…" : key;

    /// <summary>The device's clock offset from UTC, to the nearest quarter hour (time zones are whole quarters).</summary>
    private static long ClockOffsetMinutes(DateTime deviceTime, DateTime utc) =>
        (long)Math.Round((deviceTime - utc).TotalMinutes / 15) * 15;
}
