namespace Platform.Scenes;

/// <summary>
/// A settings object that lives outside any scene (gem catalogue, ad configurations). It counts as
/// loaded from its construction until it is destroyed, and can then be found by type.
/// </summary>
public abstract class SettingsAsset : EngineObject
{
    private static readonly List<SettingsAsset> _loaded = [];
    private static readonly object _gate = new();

    protected SettingsAsset()
    {
        name = GetType().Name;
        lock (_gate)
            _loaded.Add(this);
    }

    /// <summary>Every loaded asset of type T, oldest first.</summary>
    public static T[] FindLoaded<T>() where T : class
    {
        lock (_gate)
            return [.. _loaded.OfType<T>()];
    }

    internal override void DestroyNow()
    {
        isDestroyed = true;
        lock (_gate)
            _loaded.Remove(this);
    }

    internal static void UnloadAll()
    {
        lock (_gate)
        {
            foreach (SettingsAsset asset in _loaded)
                asset.isDestroyed = true;
            _loaded.Clear();
        }
    }
}
