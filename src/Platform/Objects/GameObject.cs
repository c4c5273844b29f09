using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Platform.Objects;

/// <summary>
/// A scene object: a name, a tag, an active flag, a transform and its components.
/// A new object joins the scene being built, or else the active scene, as a root.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    // The answers GetComponent gave, by type: drawing asks every object for the same few types each
    // frame, and a type test against each component (a walk up its class chain) costs far more than
    // finding the type here. Forgotten whenever a component comes or goes; a remembered component
    // that has been destroyed since is looked for again.
    private const int MostRememberedTypes = 16;
    private RememberedComponent[]? _remembered;
    private int _rememberedCount;

    private struct RememberedComponent
    {
        public Type type;
        public Component? found;
    }

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        transform = new Transform(this);
        AttachToSceneRoots(SceneManager.sceneForNewObjects);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Every component type keeps its parameterless constructor: Component asks for it.")]
    public GameObject(string name, params Type[] componentTypes)
        : this(name)
    {
        foreach (Type type in componentTypes)
            AddComponent(type);
    }

    public Transform transform { get; }

    public string tag { get; set; } = Untagged;

    public bool CompareTag(string other) => tag == other;

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => _activeSelf;

    /// <summary>Active when it and all its ancestors are active, and it is not destroyed.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (isDestroyed)
                return false;
            for (Transform? t = transform; t is not null; t = t.parent)
                if (!t.gameObject._activeSelf)
                    return false;
            return true;
        }
    }

    /// <summary>The scene of the object's root.</summary>
    public Scene scene => transform.root.gameObject.ownScene ?? SceneManager.sceneForNewObjects;

    internal Scene? ownScene { get; private set; }

    internal IReadOnlyList<Component> components => _components;

    // What the object was as its template built it, when the object pool made it; see ObjectPool.
    internal PooledBuild? build;

    /// <summary>Back from the pool: live again, as built, a root of the scene new objects join (see <see cref="ObjectPool"/>).</summary>
    internal void ReviveAsBuilt(PooledBuild built)
    {
        RenewInstanceId();
        isDestroyed = false;
        _activeSelf = built.activeSelf;
        name = built.name;
        tag = built.tag;
        transform.ReviveAsBuilt(built.localScale);
        AttachToSceneRoots(SceneManager.sceneForNewObjects);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || isDestroyed)
            return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActivityChanged(wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AttachComponent(Component component)
    {
        if (isDestroyed)
            throw new InvalidOperationException($"Cannot add a component to the destroyed object {name}.");
        component.Attach(this);
        _components.Add(component);
        ForgetRemembered();
        World.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first live component of type T on this object, or null. T may be an interface.</summary>
    public T? GetComponent<T>() where T : class
    {
        Type type = typeof(T);
        for (int i = 0; i < _rememberedCount; i++)
        {
            ref RememberedComponent remembered = ref _remembered![i];
            if (!ReferenceEquals(remembered.type, type))
                continue;
            if (remembered.found is { isDestroyed: true })
                remembered.found = FindComponent<T>();
            // Only a component that is a T was remembered for T.
            return Unsafe.As<T>(remembered.found);
        }
        Component? found = FindComponent<T>();
        Remember(type, found);
        return Unsafe.As<T>(found);
    }

    private Component? FindComponent<T>() where T : class
    {
        foreach (Component c in _components)
            if (c is T && !c.isDestroyed)
                return c;
        return null;
    }

    private void Remember(Type type, Component? found)
    {
        if (_rememberedCount == MostRememberedTypes)
            return;
        if (_remembered is null || _rememberedCount == _remembered.Length)
            Array.Resize(ref _remembered, _remembered is null ? 4 : _remembered.Length * 2);
        _remembered[_rememberedCount++] = new RememberedComponent { type = type, found = found };
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
            if (type.IsInstanceOfType(c) && !c.isDestroyed)
                return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) is not null;

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (Component c in _components)
            if (c is T match && !c.isDestroyed)
                found.Add(match);
        return [.. found];
    }

    /// <summary>The first component of type T on this object or its descendants, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return null;
        T? own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (Transform child in transform.children)
        {
            T? found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, depth first, in child order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        Gather(this, includeInactive, found);
        return [.. found];
    }

    private static void Gather<T>(GameObject target, bool includeInactive, List<T> into) where T : class
    {
        if (target.isDestroyed || (!includeInactive && !target.activeInHierarchy))
            return;
        foreach (Component c in target._components)
            if (c is T match && !c.isDestroyed)
                into.Add(match);
        foreach (Transform child in target.transform.children)
            Gather(child.gameObject, includeInactive, into);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            T? found = t.gameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first active object in any loaded scene whose tag matches, or null.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        foreach (GameObject root in SceneManager.AllRootObjects())
        {
            GameObject? found = FindTagged(root, tag);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static GameObject? FindTagged(GameObject target, string tag)
    {
        if (!target.activeInHierarchy)
            return null;
        if (target.tag == tag)
            return target;
        foreach (Transform child in target.transform.children)
        {
            GameObject? found = FindTagged(child.gameObject, tag);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first active object in any loaded scene with this name, or null.</summary>
    public static GameObject? Find(string name)
    {
        foreach (GameObject root in SceneManager.AllRootObjects())
        {
            GameObject? found = FindNamed(root, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static GameObject? FindNamed(GameObject target, string name)
    {
        if (!target.activeInHierarchy)
            return null;
        if (target.name == name)
            return target;
        foreach (Transform child in target.transform.children)
        {
            GameObject? found = FindNamed(child.gameObject, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every live component of type T in the loaded scenes, inactive ones too.</summary>
    public static T[] FindObjectsOfType<T>() where T : class
    {
        var found = new List<T>();
        foreach (GameObject root in SceneManager.AllRootObjects())
            Gather(root, includeInactive: true, found);
        return [.. found];
    }

    internal void DetachFromSceneRoots()
    {
        ownScene?.RemoveRoot(this);
        ownScene = null;
    }

    internal void AttachToSceneRoots(Scene scene)
    {
        ownScene = scene;
        scene.AddRoot(this);
    }

    internal void MoveToScene(Scene target)
    {
        if (transform.parent is not null)
            throw new InvalidOperationException($"Only a root object can change scene; {name} has a parent.");
        DetachFromSceneRoots();
        AttachToSceneRoots(target);
    }

    /// <summary>Calls enable or disable hooks below this object when its activity in the hierarchy changed.</summary>
    internal void OnHierarchyActivityChanged(bool wasActive)
    {
        bool isActive = activeInHierarchy;
        if (wasActive == isActive)
            return;
        PropagateActivity(isActive);
    }

    private void PropagateActivity(bool isActive)
    {
        if (isActive && !_activeSelf)
            return;
        foreach (Component c in _components.ToArray())
        {
            if (isActive)
                World.OnComponentActivated(c);
            else
                World.OnComponentDeactivated(c);
        }
        foreach (Transform child in transform.children.ToArray())
            child.gameObject.PropagateActivity(isActive);
    }

    internal override void DestroyNow()
    {
        if (isDestroyed)
            return;
        bool wasActive = activeInHierarchy;
        MarkDestroyed(this, wasActive);
        World.OnGameObjectDestroyed(this);
    }

    private static void MarkDestroyed(GameObject target, bool wasActive)
    {
        bool active = wasActive && target._activeSelf;
        target.isDestroyed = true;
        foreach (Component c in target._components)
            World.OnComponentDestroyed(c, active);
        foreach (Transform child in target.transform.children)
            MarkDestroyed(child.gameObject, active);
    }

    internal void RemoveFromHierarchy()
    {
        if (transform.parent is not null)
            transform.parent.RemoveChildForDestroy(transform);
        else
            DetachFromSceneRoots();
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        ForgetRemembered();
    }

    private void ForgetRemembered()
    {
        if (_rememberedCount == 0)
            return;
        Array.Clear(_remembered!, 0, _rememberedCount);
        _rememberedCount = 0;
    }
}
