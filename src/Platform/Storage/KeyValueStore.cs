using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform;

/// <summary>
/// Persistent string keys to int, float or string values, kept in one JSON file.
/// A key holds one value of one kind; setting it with another kind replaces it.
/// Nothing reaches the file until <see cref="Save"/>, which writes a temporary file, flushes it
/// to disk and renames it over the old one, so a crash mid-save leaves the previous contents.
/// </summary>
public sealed class KeyValueStore
{
    private readonly object _gate = new();
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public KeyValueStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    public string FilePath { get; }

    /// <summary>The name a damaged file was moved to when it was read, or null.</summary>
    public string? SetAsidePath { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _ints.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
            return _floats.TryGetValue(key, out float v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _strings.TryGetValue(key, out string? v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        lock (_gate)
        {
            RemoveUnlocked(key);
            _ints[key] = value;
        }
    }

    public void SetFloat(string key, float value)
    {
        lock (_gate)
        {
            RemoveUnlocked(key);
            _floats[key] = value;
        }
    }

    public void SetString(string key, string value)
    {
        lock (_gate)
        {
            RemoveUnlocked(key);
            _strings[key] = value ?? string.Empty;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
            return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
            RemoveUnlocked(key);
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
        }
    }

    /// <summary>Writes every value to the file atomically.</summary>
    public void Save()
    {
        byte[] json;
        lock (_gate)
        {
            var file = new StoreFile
            {
                Ints = new SortedDictionary<string, int>(_ints, StringComparer.Ordinal),
                Floats = new SortedDictionary<string, float>(_floats, StringComparer.Ordinal),
                Strings = new SortedDictionary<string, string>(_strings, StringComparer.Ordinal),
            };
            json = JsonSerializer.SerializeToUtf8Bytes(file, StoreFileJson.Default.StoreFile);
        }

        string? folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        string temporary = FilePath + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(json);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, FilePath, overwrite: true);
    }

    private void RemoveUnlocked(string key)
    {
        _ints.Remove(key);
        _floats.Remove(key);
        _strings.Remove(key);
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
            return;
        try
        {
            byte[] bytes = File.ReadAllBytes(FilePath);
            StoreFile file = JsonSerializer.Deserialize(bytes, StoreFileJson.Default.StoreFile)
                ?? throw new JsonException("the file holds null");
            foreach (var (key, value) in file.Ints ?? [])
                _ints[key] = value;
            foreach (var (key, value) in file.Floats ?? [])
                if (!_ints.ContainsKey(key))
                    _floats[key] = value;
            foreach (var (key, value) in file.Strings ?? [])
                if (!_ints.ContainsKey(key) && !_floats.ContainsKey(key))
                    _strings[key] = value ?? string.Empty;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            DeleteAll();
            SetAside(ex);
        }
    }

    private void SetAside(Exception reason)
    {
        string aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            SetAsidePath = aside;
            Log.Error($"Saved data in {FilePath} could not be read ({reason.Message}); it was kept as {aside} and the game starts with empty saved data.");
        }
        catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saved data in {FilePath} could not be read ({reason.Message}) nor kept aside ({moveFailure.Message}); the game starts with empty saved data.");
        }
    }

    internal sealed class StoreFile
    {
        [JsonPropertyName("int")]
        public SortedDictionary<string, int>? Ints { get; set; }

        [JsonPropertyName("float")]
        public SortedDictionary<string, float>? Floats { get; set; }

        [JsonPropertyName("string")]
        public SortedDictionary<string, string>? Strings { get; set; }
    }
}

[JsonSerializable(typeof(KeyValueStore.StoreFile))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class StoreFileJson : JsonSerializerContext;
