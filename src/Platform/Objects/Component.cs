using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Platform.Objects;

/// <summary>
/// One role of a scene object. Override the hooks you need; the engine calls them in this order:
/// <list type="number">
/// <item><see cref="Awake"/> (creation): once, when the component is added to an active object, or
/// when its object first becomes active. Inside a template or a scene builder it waits until the
/// whole tree is built.</item>
/// <item><see cref="OnEnable"/>: right after <see cref="Awake"/>, and whenever the component or its object is switched back on.</item>
/// <item><see cref="Start"/> (first activation): once, at the start of the next frame, before the first <see cref="Update"/>.</item>
/// <item><see cref="Update"/>: once per frame while enabled and active.</item>
/// <item><see cref="OnDisable"/>: when switched off, its object deactivated, or before destruction.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame in which it was destroyed (only if it had been created).</item>
/// </list>
/// Sequences started on a component stop when it is destroyed or its object deactivated; switching
/// only the component off (<see cref="enabled"/> = false) leaves them running.
/// </summary>
// The engine looks up which hooks a component type overrides, and makes components from their
// types; a build that trims code keeps the hooks and the constructors of every component type.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("The component is not on an object.");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => _gameObject?.name ?? string.Empty;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string other) => gameObject.tag == other;

    /// <summary>Switches the component's per-frame hook and enable state; sequences keep running.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            World.OnComponentEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !isDestroyed && _gameObject is not null && _gameObject.activeInHierarchy;

    // Lifecycle bookkeeping, kept by World.
    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal bool queuedForStart;
    internal bool removed;

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>A pooled object's component back as built, before it joins the frame loop again (see <see cref="ObjectPool"/>).</summary>
    internal void ReviveAsBuilt(bool builtEnabled)
    {
        RenewInstanceId();
        isDestroyed = false;
        awoken = false;
        started = false;
        enableCalled = false;
        queuedForStart = false;
        removed = false;
        _enabled = builtEnabled;
        ResetForReuse();
    }

    /// <summary>What an engine component puts back of its own state when its pooled object is taken again.</summary>
    internal virtual void ResetForReuse()
    {
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // The engine calls the hooks through these, so that overrides stay protected in every assembly.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a sequence on this component. It runs at once up to its first wait, then resumes in the
    /// sequence phase of later frames. On an inactive or destroyed component nothing runs and the
    /// returned handle is already finished.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return SequenceRunner.Start(this, routine);
    }

    /// <summary>
    /// Starts a sequence as <see cref="StartSequence"/> does, stopping <paramref name="previous"/> first when it is one of
    /// this component's (as <see cref="StopSequence"/> does). The handle returned is then <paramref name="previous"/>
    /// itself, unless it was restarted from inside its own step, so a component that starts the same kind of sequence
    /// again and again makes no new handle. Only for a handle nobody else keeps: whoever holds it sees it running
    /// again. The sequence takes the place in the order of starts that a new one would.
    /// </summary>
    public Sequence RestartSequence(Sequence? previous, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return SequenceRunner.Restart(this, previous, routine);
    }

    /// <summary>Stops one sequence. A null or finished handle is ignored.</summary>
    public void StopSequence(Sequence? sequence)
    {
        if (sequence is not null && ReferenceEquals(sequence.owner, this))
            sequence.Stop();
    }

    /// <summary>Stops every sequence running on this component.</summary>
    public void StopAllSequences() => SequenceRunner.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time; the handle cancels it.</summary>
    public Sequence Invoke(Action action, float seconds) => StartSequence(DelayedCall(action, seconds));

    private static IEnumerator DelayedCall(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    internal override void DestroyNow()
    {
        if (isDestroyed || _gameObject is null)
            return;
        bool wasActive = _gameObject.activeInHierarchy;
        World.OnComponentDestroyed(this, wasActive);
    }
}
