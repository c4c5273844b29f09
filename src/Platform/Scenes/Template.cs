namespace Platform.Scenes;

/// <summary>
/// A recipe for a fresh object tree. <see cref="Instantiate"/> builds it at a world point under a
/// parent; the creation hooks of its components run once the whole tree is built and placed.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string name { get; } = name;

    public GameObject Instantiate(Vector3 worldPosition, Transform? parent = null)
    {
        World.BeginBuild();
        try
        {
            var root = new GameObject(name);
            if (parent is not null)
                root.transform.SetParent(parent, worldPositionStays: false);
            root.transform.position = worldPosition;
            build(root);
            return root;
        }
        finally
        {
            World.EndBuild();
        }
    }

    public GameObject Instantiate(Transform? parent = null) => Instantiate(parent?.position ?? Vector3.zero, parent);

    /// <summary>Builds the tree and returns its component of type T (null when the root has none).</summary>
    public T? Instantiate<T>(Vector3 worldPosition, Transform? parent = null) where T : class =>
        Instantiate(worldPosition, parent).GetComponent<T>();

    public override string ToString() => name;
}
