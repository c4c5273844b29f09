using System.Text;
using System.Text.Json;

namespace Match3.Device;

/// <summary>
/// The reports the report server has not accepted yet, oldest first, kept in the saved data under
/// <see cref="PrefsKey"/>: a report goes in before it is first sent and leaves once the server
/// accepts or refuses it, so one that the server never answered survives a server that is down and
/// the end of the run. At most <see cref="Capacity"/> wait; a new one beyond that pushes the
/// oldest out, with an error line. Main thread only.
/// </summary>
public sealed class ReportQueue
{
    public const string PrefsKey = "ReportQueue";

    public const int Capacity = 20;

    /// <summary>Longer entries are not this game's: a report body is well under a kilobyte.</summary>
    private const int MaxBodyLength = 16 * 1024;

    private const int MaxKeyLength = 64;

    private readonly List<PendingReport> _reports;
    private readonly HashSet<string> _sending = [];

    private ReportQueue(List<PendingReport> reports) => _reports = reports;

    public int count => _reports.Count;

    public IReadOnlyList<PendingReport> reports => _reports;

    /// <summary>The queue as the saved data holds it; an entry that is not a report is left out, an unreadable queue is empty.</summary>
    public static ReportQueue Load()
    {
        string saved = Prefs.GetString(PrefsKey, string.Empty);
        if (saved.Length == 0)
            return new ReportQueue([]);
        try
        {
            using JsonDocument document = JsonDocument.Parse(saved);
            List<PendingReport> reports = [];
            if (document.RootElement.ValueKind == JsonValueKind.Array)
            {
                foreach (JsonElement entry in document.RootElement.EnumerateArray())
                {
                    if (Entry(entry) is PendingReport report && reports.Count < Capacity)
                        reports.Add(report);
                }
            }
            return new ReportQueue(reports);
        }
        catch (JsonException)
        {
            Log.Error("webRequest the waiting reports in the saved data are unreadable; they are dropped");
            Prefs.DeleteKey(PrefsKey);
            return new ReportQueue([]);
        }
    }

    /// <summary>Adds a report at the end, pushing the oldest out when full.</summary>
    public void Add(PendingReport report)
    {
        while (_reports.Count >= Capacity)
        {
            PendingReport oldest = _reports[0];
            _reports.RemoveAt(0);
            _sending.Remove(oldest.key);
            Log.Error($"webRequest {Capacity} reports wait already: the oldest ({oldest.key}) is dropped");
        }
        _reports.Add(report);
        Save();
    }

    /// <summary>Takes a report out once the server has accepted or refused it; an unknown key is ignored.</summary>
    public void Remove(string key)
    {
        _sending.Remove(key);
        if (_reports.RemoveAll(report => report.key == key) > 0)
            Save();
    }

    /// <summary>Whether the report is still waiting (not accepted, refused or pushed out).</summary>
    public bool Contains(string key) => _reports.Exists(report => report.key == key);

    /// <summary>Marks a report as on its way, so that it is not sent twice at once.</summary>
    public void BeginSending(string key) => _sending.Add(key);

    /// <summary>The report is no longer on its way; it stays queued unless removed.</summary>
    public void EndSending(string key) => _sending.Remove(key);

    /// <summary>The oldest report that is not on its way already, or null.</summary>
    public PendingReport? NextToSend() => _reports.Find(report => !_sending.Contains(report.key));

    private void Save()
    {
        if (_reports.Count == 0)
        {
            Prefs.DeleteKey(PrefsKey);
            return;
        }
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (PendingReport report in _reports)
            {
                writer.WriteStartObject();
                writer.WriteString("key", report.key);
                writer.WriteString("body", report.body);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        Prefs.SetString(PrefsKey, Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }

    private static PendingReport? Entry(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("key", out JsonElement key) || key.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("body", out JsonElement body) || body.ValueKind != JsonValueKind.String)
            return null;
        string keyText = key.GetString()!;
        string bodyText = body.GetString()!;
        if (keyText.Length is 0 or > MaxKeyLength || bodyText.Length is 0 or > MaxBodyLength)
            return null;
        return new PendingReport(keyText, bodyText);
    }
}
