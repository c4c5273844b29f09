namespace Platform.Scenes;

/// <summary>A loaded scene: a name and its root objects. A scene looked up but not loaded is not valid.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name, bool valid = true)
    {
        this.name = name;
        isValid = valid;
        isLoaded = valid;
    }

    public string name { get; }

    public bool isLoaded { get; internal set; }

    /// <summary>True for a scene loaded beside others (additively) rather than alone.</summary>
    public bool isSubScene { get; internal set; }

    private readonly bool isValid;

    public bool IsValid() => isValid && isLoaded;

    public int rootCount => _roots.Count;

    public GameObject[] GetRootGameObjects() => [.. _roots];

    internal IReadOnlyList<GameObject> roots => _roots;

    internal void AddRoot(GameObject root) => _roots.Add(root);

    internal void RemoveRoot(GameObject root) => _roots.Remove(root);

    public override string ToString() => name;
}
