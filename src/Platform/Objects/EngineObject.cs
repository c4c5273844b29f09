namespace Platform.Objects;

/// <summary>
/// Anything the engine can destroy: scene objects and components. A destroyed object counts as
/// empty from the moment it is destroyed (see <see cref="EngineObjectExtensions.IsAlive"/>), and is
/// taken out of its scene at the end of the frame.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    protected EngineObject() => instanceId = Interlocked.Increment(ref _nextId);

    public int instanceId { get; private set; }

    /// <summary>A new id, as a new object gets: for an object the pool gives out again.</summary>
    internal void RenewInstanceId() => instanceId = Interlocked.Increment(ref _nextId);

    public virtual string name { get; set; } = string.Empty;

    /// <summary>True once destroyed; such an object is treated like a missing one.</summary>
    public bool isDestroyed { get; internal set; }

    /// <summary>Destroys the object now (it counts as empty at once) or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.isDestroyed)
            return;
        if (delay > 0f)
            World.ScheduleDestroy(target, delay);
        else
            target.DestroyNow();
    }

    internal abstract void DestroyNow();

    public override string ToString() => $"{name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>The liveness test: false for null and for a destroyed object.</summary>
    public static bool IsAlive(this EngineObject? target) => target is not null && !target.isDestroyed;
}
