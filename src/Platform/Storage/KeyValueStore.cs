using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Storage;

/// <summary>
/// Persistent string keys to int, float or string values, kept in one JSON file.
/// A key holds one value of one kind; setting it with another kind replaces it.
/// Nothing reaches the file until a save: <see cref="Save"/> writes at once, <see cref="SaveInBackground"/>
/// on a worker of its own while the caller goes on (the latest contents win). Either writes a
/// temporary file of its own, flushes it to disk and renames it over the old one, so a crash
/// mid-save leaves the previous contents. Two stores on one file (two running games) each write
/// their whole contents: the last save wins, and neither ever reads a half-written file. The
/// values live in plain maps changed in place under one lock, so a frame that sets a key it
/// already holds (the best score, move after move) allocates nothing; a save copies them under
/// that lock, the copy it serializes anyway, so it writes one state that existed.
/// Saving is in KeyValueStore.Saves.cs.
/// </summary>
public sealed partial class KeyValueStore
{
    // Temporary files older than this are a crash's leftovers, not another game's save in progress.
    private static readonly TimeSpan _staleTemporaryAge = TimeSpan.FromMinutes(10);

    private readonly object _gate = new();
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    // Raised by every change: a save knows whether what it holds is newer than what is on disk.
    private long _version;

    // The file was there but could not be read: a save would replace it with what this store holds.
    private bool _unreadFile;

    private volatile string? _writeProblem;

    public KeyValueStore(string filePath)
    {
        FilePath = filePath;
        // Saves of this file that this process has under way land first: a store opened after a save reads it.
        PendingSaves.WaitFor(filePath);
        Load();
    }

    public string FilePath { get; }

    /// <summary>The name a damaged file (or a path that is no regular file) was moved to when it was read, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>
    /// Why saves may not reach the file, or null while nothing says so: the file could not be read
    /// (a save would replace what it holds), a check found the folder unwritable, or the last save failed.
    /// </summary>
    public string? writeProblem
    {
        get => _writeProblem;
        private set => _writeProblem = value;
    }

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
            _floats.Remove(key);
            _strings.Remove(key);
            _ints[key] = value;
            _version++;
        }
    }

    /// <summary>Stores a finite value. NaN and the infinities are refused, the key keeping what it held: the file cannot hold them.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Error($"Saved data refused {value.ToString(CultureInfo.InvariantCulture)} for \"{key}\": it keeps only finite numbers.");
            return;
        }
        lock (_gate)
        {
            _ints.Remove(key);
            _strings.Remove(key);
            _floats[key] = value;
            _version++;
        }
    }

    public void SetString(string key, string value)
    {
        lock (_gate)
        {
            _ints.Remove(key);
            _floats.Remove(key);
            _strings[key] = value ?? string.Empty;
            _version++;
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
            _version++;
        }
    }

    /// <summary>
    /// Tries whether saves can reach the file's folder: creates it when missing, writes and removes a
    /// small probe file. Null when they can; else why not, also kept in <see cref="writeProblem"/>
    /// for the caller to report.
    /// </summary>
    public string? CheckWritable()
    {
        string? problem = FolderProbe.WhyNotWritable(FilePath);
        writeProblem ??= problem;
        return problem;
    }

    private void RemoveUnlocked(string key)
    {
        _ints.Remove(key);
        _floats.Remove(key);
        _strings.Remove(key);
        _version++;
    }

    private void Load()
    {
        AtomicFile.RemoveStaleTemporaries(FilePath, _staleTemporaryAge);
        if (!File.Exists(FilePath))
            return;
        if (FileKind.IsSpecial(FilePath))
        {
            // A named pipe would hold the read until something writes into it, perhaps for ever.
            SetAside(new IOException("it is not a regular file"));
            return;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Refused (a lock, a permission) is not damaged: the file stays, and no save may replace it.
            _unreadFile = true;
            writeProblem = ex.Message;
            Log.Error($"Saved data in {FilePath} could not be read ({ex.Message}); the file stays as it is, and the game starts with empty saved data, which it will not save over the file.");
            return;
        }
        try
        {
            StoreFile file = JsonSerializer.Deserialize(WithoutByteOrderMark(bytes), StoreFileJson.Default.StoreFile)
                ?? throw new JsonException("the file holds null");
            Fill(file);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException)
        {
            DeleteAll();
            SetAside(ex);
        }
    }

    private void Fill(StoreFile file)
    {
        var outOfRange = new List<string>();
        lock (_gate)
        {
            foreach (var (key, value) in file.Ints ?? [])
                _ints[key] = value;
            foreach (var (key, value) in file.Floats ?? [])
            {
                if (_ints.ContainsKey(key))
                    continue;
                if (float.IsFinite(value))
                    _floats[key] = value;
                else
                    outOfRange.Add($"\"{key}\"");
            }
            foreach (var (key, value) in file.Strings ?? [])
                if (!_ints.ContainsKey(key) && !_floats.ContainsKey(key))
                    _strings[key] = value ?? string.Empty;
        }
        if (outOfRange.Count > 0)
            Log.Error($"Saved data in {FilePath} holds numbers beyond the range of a float for {string.Join(", ", outOfRange)}; they read as absent.");
    }

    // An editor may start the file with a UTF-8 byte-order mark; the JSON reader does not take one.
    private static ReadOnlySpan<byte> WithoutByteOrderMark(byte[] bytes)
    {
        ReadOnlySpan<byte> mark = [0xEF, 0xBB, 0xBF];
        ReadOnlySpan<byte> all = bytes;
        return all.StartsWith(mark) ? all[mark.Length..] : all;
    }

    private void SetAside(Exception reason)
    {
        try
        {
            string aside = FreeAsideName();
            File.Move(FilePath, aside, overwrite: false);
            SetAsidePath = aside;
            Log.Error($"Saved data in {FilePath} could not be read ({reason.Message}); it was kept as {aside} and the game starts with empty saved data.");
        }
        catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saved data in {FilePath} could not be read ({reason.Message}) nor kept aside ({moveFailure.Message}); the game starts with empty saved data.");
        }
    }

    /// <summary>"prefs.json.damaged-&lt;time&gt;", with "-2", "-3", ... after it when one of that second is there already.</summary>
    private string FreeAsideName()
    {
        string stem = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        string name = stem;
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++)
            name = $"{stem}-{n}";
        return name;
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
