
namespace Match3.Game.Singletons;

/// <summary>
/// Base of a settings asset that the game reaches by type. The asset is not loaded here: it is in
/// memory because a scene component refers to it, and <see cref="instance"/> finds it there.
/// </summary>
public abstract class SingletonAsset<T> : SettingsAsset where T : SingletonAsset<T>
{
    private static T? _instance;

    // Each closed type (each T) has its own slot and registers its own reset, on its first use.
    private static readonly bool _resetRegistered = ProcessState.Register(() => _instance = null);

    /// <summary>The first loaded asset of type T, looked up again once the remembered one is gone; null when none is loaded.</summary>
    public static T? instance
    {
        get
        {
            if (!_instance.IsAlive())
                _instance = FindLoaded<T>().FirstOrDefault();
            return _instance;
        }
    }
}
