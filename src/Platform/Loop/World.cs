/*
 * Drives the life cycle hooks of components, from Awake to OnDestroy. Creation and activation
 * calls run Awake and OnEnable at once, or at the end of a build, and queue Start; Engine.Step
 * then runs the frame phases, which call Start and Update and finish off what was destroyed. Flags
 * on the component (awoken, enableCalled, queuedForStart, started, isDestroyed, removed) record
 * how far it has come and keep a hook from running twice. The lists have no lock, so calls must
 * not overlap between threads.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Platform.Loop;

/// <summary>
/// The engine's bookkeeping of live components: who is created, started, updated and destroyed,
/// and when. Additions and removals made during a phase take effect at set points of the frame,
/// so no list is changed while it is walked.
/// </summary>
internal static class World
{
    private readonly struct DelayedDestroy(EngineObject target, double at)
    {
        public readonly EngineObject target = target;
        /// <summary>
        /// Due time in game seconds, so a time scale of 0 holds the destroy back.
        /// </summary>
        public readonly double at = at;
    }

    private static readonly ConcurrentDictionary<Type, bool> _overridesUpdate = new();
    private static readonly List<Component> _updatables = [];
    private static readonly List<Component> _pendingStart = [];
    private static readonly List<DelayedDestroy> _delayedDestroys = [];
    private static readonly List<Component> _destroyedComponents = [];
    private static readonly List<GameObject> _destroyedObjects = [];
    private static readonly List<Component> _deferredAwake = [];
    private static readonly List<Component> _awakeBatch = [];
    /// <summary>
    /// Counts nested builds; above 0, components not yet awake wait in _deferredAwake.
    /// </summary>
    private static int _buildDepth;

    internal static int updatableCount => _updatables.Count;

    /// <summary>While a template or scene builds its tree, creation hooks wait until the tree is complete.</summary>
    internal static void BeginBuild() => _buildDepth++;

    internal static void EndBuild()
    {
        // Only the outermost build goes on: with two open, the first call leaves 1 and returns,
        // the second reaches 0 and wakes the components.
        if (--_buildDepth > 0)
            return;
        _awakeBatch.AddRange(_deferredAwake);
        _deferredAwake.Clear();
        // An earlier hook in the batch may have destroyed or switched off this one. One that is
        // merely inactive keeps awoken false and gets its Awake when it is activated later.
        foreach (Component c in _awakeBatch)
            if (!c.isDestroyed && c.gameObject.activeInHierarchy)
                Activate(c);
        _awakeBatch.Clear();
    }

    internal static void OnComponentAdded(Component c)
    {
        // Listed even during a build, which fixes its place in the update order; RunUpdates passes
        // over it until it has started.
        if (OverridesUpdate(c.GetType()))
            _updatables.Add(c);
        if (_buildDepth > 0)
        {
            _deferredAwake.Add(c);
            return;
        }
        if (c.gameObject.activeInHierarchy)
            Activate(c);
    }

    internal static void OnComponentActivated(Component c)
    {
        // During a build a component that has not had Awake is left to EndBuild, while one already
        // awake is activated at once.
        if (!c.isDestroyed && (_buildDepth == 0 || c.awoken))
            Activate(c);
    }

    internal static void OnComponentDeactivated(Component c)
    {
        SequenceRunner.StopAll(c);
        if (c.enableCalled)
        {
            // Cleared before the hook runs, so a hook that switches the component off again does
            // not call OnDisable a second time.
            c.enableCalled = false;
            Call(c, static x => x.CallOnDisable(), "OnDisable");
        }
    }

    internal static void OnComponentEnabledChanged(Component c)
    {
        // Before Awake a change of enabled needs no hook, because Activate reads the flag itself
        // when the time comes.
        if (c.isDestroyed || !c.awoken || !c.gameObject.activeInHierarchy)
            return;
        if (c.enabled && !c.enableCalled)
        {
            c.enableCalled = true;
            Call(c, static x => x.CallOnEnable(), "OnEnable");
            QueueStart(c);
        }
        else if (!c.enabled && c.enableCalled)
        {
            c.enableCalled = false;
            Call(c, static x => x.CallOnDisable(), "OnDisable");
        }
    }

    internal static void OnComponentDestroyed(Component c, bool wasActive)
    {
        if (c.isDestroyed)
            return;
        // Marked at once so that a repeated destroy is ignored, but OnDisable and OnDestroy wait
        // for EndOfFrame.
        c.isDestroyed = true;
        SequenceRunner.StopAll(c);
        _destroyedComponents.Add(c);
    }

    internal static void OnGameObjectDestroyed(GameObject go) => _destroyedObjects.Add(go);

    internal static void ScheduleDestroy(EngineObject target, float delay) =>
        _delayedDestroys.Add(new DelayedDestroy(target, Time.timeAsDouble + delay));

    private static void Activate(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            Call(c, static x => x.CallAwake(), "Awake");
            // Awake may have destroyed the component or switched its object off; OnEnable and
            // Start must not follow then.
            if (c.isDestroyed || !c.gameObject.activeInHierarchy)
                return;
        }
        if (c.enabled && !c.enableCalled)
        {
            c.enableCalled = true;
            Call(c, static x => x.CallOnEnable(), "OnEnable");
        }
        // Queued even when disabled: RunStarts skips it and clears the queue flag, and enabling it
        // later queues it again.
        QueueStart(c);
    }

    private static void QueueStart(Component c)
    {
        if (c.started || c.queuedForStart)
            return;
        c.queuedForStart = true;
        _pendingStart.Add(c);
    }

    /// <summary>Frame phase: destroys whose delay has run out.</summary>
    internal static void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0)
            return;
        double now = Time.timeAsDouble;
        int count = _delayedDestroys.Count;
        for (int i = 0; i < count; i++)
        {
            DelayedDestroy entry = _delayedDestroys[i];
            // The small tolerance absorbs rounding in the summed frame times: an entry due at 1.0
            // runs when the clock shows 0.9999995 instead of a frame later.
            if (entry.at <= now + 1e-6)
                entry.target.DestroyNow();
        }
        // Also drops entries whose target was destroyed some other way before its time.
        _delayedDestroys.RemoveAll(static d => d.target.isDestroyed);
    }

    /// <summary>Drops the delayed destroys still listed for a destroyed object or its components, which the pool takes in.</summary>
    internal static void ForgetDelayedDestroys(GameObject go)
    {
        // Packs the kept entries to the front in their order. With A, X, B and X belonging to the
        // object, B moves to index 1, kept ends at 2 and the last slot is cut off.
        int kept = 0;
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            DelayedDestroy entry = _delayedDestroys[i];
            bool forGo = ReferenceEquals(entry.target, go) || (entry.target is Component c && ReferenceEquals(c.gameObject, go));
            if (!forGo)
                _delayedDestroys[kept++] = entry;
        }
        _delayedDestroys.RemoveRange(kept, _delayedDestroys.Count - kept);
    }

    /// <summary>Frame phase: first activation of components created or switched on since the last frame.</summary>
    internal static void RunStarts()
    {
        // Only this many run now. If three are queued and a Start hook adds two more, the first
        // three are removed below and the two wait for the next frame.
        int count = _pendingStart.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = _pendingStart[i];
            c.queuedForStart = false;
            if (c.started || !c.isActiveAndEnabled)
                continue;
            // Set before the call, so a Start that throws is logged and not tried again.
            c.started = true;
            Call(c, static x => x.CallStart(), "Start");
        }
        _pendingStart.RemoveRange(0, count);
    }

    /// <summary>Frame phase: the per-frame hook of every started, enabled, active component, in creation order.</summary>
    internal static void RunUpdates()
    {
        // Components added by an Update hook lie beyond this count and are first visited next
        // frame. Destroyed ones stay listed until EndOfFrame, so the indexes hold.
        int count = _updatables.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = _updatables[i];
            if (c.started && c.isActiveAndEnabled)
                Call(c, static x => x.CallUpdate(), "Update");
        }
    }

    /// <summary>Frame phase: disable and destroy hooks of what was destroyed, then removal from the scene.</summary>
    internal static void EndOfFrame()
    {
        // Count is read on every pass, so a component destroyed by one of these hooks joins the
        // list and is handled in the same loop.
        for (int i = 0; i < _destroyedComponents.Count; i++)
        {
            Component c = _destroyedComponents[i];
            if (c.enableCalled)
            {
                c.enableCalled = false;
                Call(c, static x => x.CallOnDisable(), "OnDisable");
            }
            // A component that never had Awake gets no OnDestroy either.
            if (c.awoken)
                Call(c, static x => x.CallOnDestroy(), "OnDestroy");
            c.removed = true;
        }
        if (_destroyedComponents.Count > 0)
        {
            foreach (Component c in _destroyedComponents)
                if (!c.gameObject.isDestroyed)
                    c.gameObject.RemoveComponent(c);
            _destroyedComponents.Clear();
            _updatables.RemoveAll(static c => c.removed);
        }
        if (_destroyedObjects.Count > 0)
        {
            foreach (GameObject go in _destroyedObjects)
            {
                go.RemoveFromHierarchy();
                if (go.build is not null)
                    ObjectPool.Park(go);
            }
            _destroyedObjects.Clear();
        }
    }

    /// <summary>Forgets every object without calling hooks; everything that existed counts as destroyed.</summary>
    internal static void Reset()
    {
        foreach (Component c in _updatables)
            c.isDestroyed = true;
        _updatables.Clear();
        _pendingStart.Clear();
        _delayedDestroys.Clear();
        _destroyedComponents.Clear();
        _destroyedObjects.Clear();
        _deferredAwake.Clear();
        _awakeBatch.Clear();
        _buildDepth = 0;
    }

    private static bool OverridesUpdate([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        if (_overridesUpdate.TryGetValue(type, out bool overrides))
            return overrides;
        // Reflection finds the most derived parameterless Update. If Component itself declares it,
        // the type has no per-frame work and stays out of _updatables; an override inherited from
        // a class in between still counts. The answer is cached per type.
        overrides = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)
            ?.DeclaringType != typeof(Component);
        _overridesUpdate[type] = overrides;
        return overrides;
    }

    private static void Call(Component c, Action<Component> hook, string hookName)
    {
        // A failing hook is logged here, so the other components still get their turn in the
        // phase.
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            Log.Error($"{hookName} of {c.GetType().Name} on {c.name} failed: {ex}");
        }
    }
}
