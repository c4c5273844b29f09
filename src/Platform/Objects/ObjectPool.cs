namespace Platform.Objects;

/// <summary>
/// Objects made from templates and taken again once destroyed, in place of building a new tree each time: a game
/// that makes and destroys the same kind of object all the time (its gems) makes nothing new once the pool holds
/// as many as were ever gone at once.
/// </summary>
/// <remarks>
/// A destroyed pooled object goes exactly as any other (it counts as empty at once, its disable and destroy hooks
/// run at the end of the frame, it leaves its scene) and only then waits here, still counting as destroyed. Taken
/// again, it comes back as the template builds a new one: new instance ids in the order a build gives them, its name, tag, active flag, scale and components'
/// enabled flags as built, under the parent at the world point, its components joining the frame loop as new ones
/// (after every component that exists already) and their creation hooks running once it is placed. What the
/// components hold besides is theirs: an animator starts over from its default state, and what play changed in a
/// component of the game's own the taker sets again. A handle to the object kept from before it was destroyed sees
/// it live again once it is taken. Only a template that builds one object with no children is pooled; an object
/// whose components changed after it was built is not taken again.
/// </remarks>
public static class ObjectPool
{
    private static readonly Dictionary<Template, Stack<GameObject>> _parked = [];
    private static readonly bool _resetRegistered = ProcessState.Register(() => _parked.Clear());

    /// <summary>How many destroyed objects of <paramref name="template"/> wait to be taken again.</summary>
    public static int ParkedCount(Template template) => _parked.TryGetValue(template, out Stack<GameObject>? parked) ? parked.Count : 0;

    /// <summary>An object of <paramref name="template"/> at <paramref name="worldPosition"/> under <paramref name="parent"/>: one destroyed earlier when there is one, else a new one.</summary>
    public static GameObject Take(Template template, Vector3 worldPosition, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (_parked.TryGetValue(template, out Stack<GameObject>? parked) && parked.TryPop(out GameObject? reused))
        {
            Revive(reused, worldPosition, parent);
            return reused;
        }
        GameObject made = template.Instantiate(worldPosition, parent);
        if (made.transform.childCount == 0 && !made.isDestroyed)
            made.build = new PooledBuild(template, made);
        return made;
    }

    /// <summary>Takes in a pooled object that has just left its scene, destroyed, unless it is no longer as built.</summary>
    internal static void Park(GameObject destroyed)
    {
        PooledBuild build = destroyed.build!;
        if (destroyed.transform.childCount != 0 || !build.HoldsTheSameComponents(destroyed.components))
            return;
        World.ForgetDelayedDestroys(destroyed);
        if (!_parked.TryGetValue(build.template, out Stack<GameObject>? parked))
            _parked[build.template] = parked = new Stack<GameObject>();
        parked.Push(destroyed);
    }

    private static void Revive(GameObject target, Vector3 worldPosition, Transform? parent)
    {
        World.BeginBuild();
        try
        {
            PooledBuild build = target.build!;
            target.ReviveAsBuilt(build);
            if (parent is not null)
                target.transform.SetParent(parent, worldPositionStays: false);
            target.transform.position = worldPosition;
            Component[] components = build.components;
            for (int i = 0; i < components.Length; i++)
            {
                components[i].ReviveAsBuilt(build.enabled[i]);
                World.OnComponentAdded(components[i]);
            }
        }
        finally
        {
            World.EndBuild();
        }
    }
}

/// <summary>What a pooled object was when its template had built it.</summary>
internal sealed class PooledBuild
{
    public readonly Template template;
    public readonly Component[] components;
    public readonly bool[] enabled;
    public readonly string name;
    public readonly string tag;
    public readonly bool activeSelf;
    public readonly Vector3 localScale;

    public PooledBuild(Template template, GameObject built)
    {
        this.template = template;
        components = [.. built.components];
        enabled = new bool[components.Length];
        for (int i = 0; i < components.Length; i++)
            enabled[i] = components[i].enabled;
        name = built.name;
        tag = built.tag;
        activeSelf = built.activeSelf;
        localScale = built.transform.localScale;
    }

    public bool HoldsTheSameComponents(IReadOnlyList<Component> now)
    {
        if (now.Count != components.Length)
            return false;
        for (int i = 0; i < components.Length; i++)
            if (!ReferenceEquals(now[i], components[i]))
                return false;
        return true;
    }
}
