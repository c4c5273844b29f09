
namespace Match3.Game.Singletons;

/// <summary>
/// Base of the scene controllers: the first live component of type T registers itself as
/// <see cref="instance"/>; a later one, created while the first is alive, removes itself (the component
/// only, not its object). A destroyed holder no longer counts, so the next scene's controller takes over.
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>
{
    private static T? _ins;

    // Each closed type (each T) has its own slot and registers its own reset, on its first use.
    private static readonly bool _resetRegistered = ProcessState.Register(() => _ins = null);

    /// <summary>The registered component, or null before one registered. Never creates one.</summary>
    public static T? instance => _ins;

    /// <summary>Registers or removes this component. Overrides call this first.</summary>
    protected override void Awake()
    {
        if (!_ins.IsAlive())
            _ins = (T)this;
        else if (!ReferenceEquals(_ins, this))
            Destroy(this);
    }
}
