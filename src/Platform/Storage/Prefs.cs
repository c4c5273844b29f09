namespace Platform.Storage;

/// <summary>
/// The game's key-value store. Opens <see cref="DataPaths.StoreFile"/> on first use unless
/// <see cref="Open"/> chose another file.
/// </summary>
public static class Prefs
{
    private static KeyValueStore? _store;
    private static readonly object _gate = new();

    public static KeyValueStore store
    {
        get
        {
            lock (_gate)
                return _store ??= new KeyValueStore(DataPaths.StoreFile);
        }
    }

    /// <summary>Replaces the store with the one kept in <paramref name="filePath"/>, unsaved changes dropped (saves under way still land).</summary>
    public static KeyValueStore Open(string filePath)
    {
        lock (_gate)
            return _store = new KeyValueStore(filePath);
    }

    /// <summary>Forgets the open store without saving; the next use opens the default file. Saves under way land first.</summary>
    public static void Close()
    {
        KeyValueStore? closing;
        lock (_gate)
        {
            closing = _store;
            _store = null;
        }
        closing?.WaitForBackgroundSaves();
    }

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static bool HasKey(string key) => store.HasKey(key);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();
    public static void Save() => store.Save();

    /// <summary>Saves without throwing: a failure goes to the error log and gives false.</summary>
    public static bool TrySave() => store.TrySave();

    /// <summary>Saves on a worker and returns at once (the frame loop never waits for the disk); the latest state wins.</summary>
    public static void SaveInBackground() => store.SaveInBackground();

    /// <summary>Holds background saves until the scope ends and makes them one, so that changes that belong together land together.</summary>
    public static IDisposable BatchSaves() => store.BatchSaves();

    /// <summary>Waits until the background saves asked for so far have landed.</summary>
    public static void WaitForBackgroundSaves() => store.WaitForBackgroundSaves();
}
