namespace Platform.Physics;

/// <summary>
/// A 2D shape that the hit test (<see cref="Physics2D.OverlapPoint"/>) can find. Only colliders
/// that are enabled and on active objects take part.
/// </summary>
public abstract class Collider2D : Component
{
    private static readonly List<Collider2D> _enabled = [];
    private static readonly bool _resetRegistered = ProcessState.Register(ResetAll);

    /// <summary>The shape's centre relative to the object's position, in local units (scaled with the object).</summary>
    public Vector2 offset { get; set; }

    /// <summary>Kept for scene content that marks sensor shapes; the hit test finds triggers too.</summary>
    public bool isTrigger { get; set; }

    /// <summary>The world box around the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>True when the world point lies inside or on the edge of the shape.</summary>
    public abstract bool OverlapPoint(Vector2 point);

    /// <summary>The enabled colliders, in the order they were switched on.</summary>
    internal static List<Collider2D> enabledColliders => _enabled;

    protected sealed override void OnEnable() => _enabled.Add(this);

    protected sealed override void OnDisable() => _enabled.Remove(this);

    private static void ResetAll() => _enabled.Clear();
}
