
namespace Match3.Game.Singletons;

/// <summary>
/// Base of a plain object that lives for the whole process: <see cref="Instance"/> makes it on first
/// use, from any thread, and never replaces it while the process runs.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static volatile T? _instance;
    private static readonly object _lock = new();

    // Each closed type (each T) has its own slot and registers its own reset, on its first use.
    private static readonly bool _resetRegistered = ProcessState.Register(() =>
    {
        lock (_lock)
            _instance = null;
    });

    private bool _IsSingletonInit;

    /// <summary>
    /// The one object, made on first use. It is stored before <see cref="OnInit"/> runs, so code inside
    /// <see cref="OnInit"/> that asks for it gets the same object, and so may another thread meanwhile.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (_instance is null)
            {
                lock (_lock)
                {
                    if (_instance is null)
                    {
                        var created = new T();
                        _instance = created;
                        created.Init();
                    }
                }
            }
            return _instance;
        }
    }

    /// <summary>The object if <see cref="Instance"/> has made it, else null.</summary>
    public static T? InstanceNotAutoCreate => _instance;

    /// <summary>Runs <see cref="OnInit"/> the first time; later calls do nothing.</summary>
    public void Init()
    {
        if (_IsSingletonInit)
            return;
        _IsSingletonInit = true;
        OnInit();
    }

    protected virtual void OnInit()
    {
    }
}
