namespace Platform.Objects;

/// <summary>
/// Where a scene object sits: its parent and children, its local position and scale, and the
/// world position derived from them. There is no rotation.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.one;

    internal Transform(GameObject gameObject) => this.gameObject = gameObject;

    public GameObject gameObject { get; }

    public string name => gameObject.name;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public IReadOnlyList<Transform> children => _children;

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => _parent is null ? 0 : _parent._children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (_parent is null)
            return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Vector3 localScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>The product of all scales from the root down to this object.</summary>
    public Vector3 lossyScale => _parent is null ? _localScale : Vector3.Scale(_parent.lossyScale, _localScale);

    /// <summary>The world position: the parent's world position plus the local position scaled by the parent.</summary>
    public Vector3 position
    {
        get => _parent is null ? _localPosition : _parent.position + Vector3.Scale(_parent.lossyScale, _localPosition);
        set
        {
            if (_parent is null)
            {
                _localPosition = value;
                return;
            }
            Vector3 scale = _parent.lossyScale;
            Vector3 offset = value - _parent.position;
            _localPosition = new Vector3(Divide(offset.x, scale.x), Divide(offset.y, scale.y), Divide(offset.z, scale.z));
        }
    }

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;

    /// <summary>
    /// Moves the object under <paramref name="newParent"/> (null: to the root of its scene).
    /// With <paramref name="worldPositionStays"/> the world position is kept, else the local one.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent))
            return;
        for (Transform? t = newParent; t is not null; t = t._parent)
            if (ReferenceEquals(t, this))
                throw new InvalidOperationException($"{name} cannot become a child of its own descendant.");

        bool wasActive = gameObject.activeInHierarchy;
        Scene formerScene = gameObject.scene;
        Vector3 world = position;
        if (_parent is not null)
            _parent._children.Remove(this);
        else
            gameObject.DetachFromSceneRoots();

        _parent = newParent;
        if (newParent is not null)
            newParent._children.Add(this);
        else
            gameObject.AttachToSceneRoots(formerScene);

        if (worldPositionStays)
            position = world;
        gameObject.OnHierarchyActivityChanged(wasActive);
    }

    /// <summary>
    /// Finds a descendant by a path of child names separated by '/', such as "List/adCountText".
    /// Null when any step is missing.
    /// </summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (Transform child in current._children)
            {
                if (child.name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other))
                return true;
        return false;
    }

    internal void RemoveChildForDestroy(Transform child) => _children.Remove(child);

    /// <summary>A pooled object's transform back as built: no parent, at the origin, at its built scale.</summary>
    internal void ReviveAsBuilt(Vector3 builtScale)
    {
        _parent = null;
        _localPosition = Vector3.zero;
        _localScale = builtScale;
    }
}
