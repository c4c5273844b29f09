namespace Platform.Scenes;

public enum LoadSceneMode
{
    /// <summary>The new scene replaces every open scene (objects kept across loads stay).</summary>
    Single,

    /// <summary>The new scene opens beside the open ones.</summary>
    Additive,
}

/// <summary>
/// Scenes are built by code: a builder registered under a name creates the scene's objects.
/// Loading runs the builder at once; the new objects' creation hooks run when it returns and their
/// first activation at the start of the next frame.
/// </summary>
public static class SceneManager
{
    public const string KeptSceneName = "DontDestroyOnLoad";

    private static readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private static readonly List<Scene> _loaded = [];
    private static Scene? _kept;
    private static Scene? _active;
    private static Scene? _building;

    /// <summary>Raised after a scene was loaded and its objects created.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    public static void RegisterScene(string name, Action<Scene> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        _builders[name] = builder;
    }

    public static bool IsRegistered(string name) => _builders.ContainsKey(name);

    public static int sceneCount => _loaded.Count;

    public static Scene GetSceneAt(int index) => _loaded[index];

    public static Scene GetActiveScene() => _active ??= OpenDefaultScene();

    public static void SetActiveScene(Scene scene)
    {
        if (scene.IsValid())
            _active = scene;
    }

    /// <summary>The loaded scene with this name; a scene that is not valid when none is loaded.</summary>
    public static Scene GetSceneByName(string name)
    {
        foreach (Scene scene in _loaded)
            if (scene.name == name)
                return scene;
        // Asked each frame for a screen that is not open: one answer per name, as nothing changes a scene that is not valid.
        if (!_notLoaded.TryGetValue(name, out Scene? missing))
            _notLoaded[name] = missing = new Scene(name, valid: false);
        return missing;
    }

    private static readonly Dictionary<string, Scene> _notLoaded = new(StringComparer.Ordinal);

    /// <summary>Loads a registered scene. Single mode destroys every object of the open scenes first.</summary>
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_builders.TryGetValue(name, out Action<Scene>? builder))
            throw new ArgumentException($"No scene is registered under the name \"{name}\".", nameof(name));

        if (mode == LoadSceneMode.Single)
        {
            foreach (Scene open in _loaded.ToArray())
                Unload(open);
        }

        var scene = new Scene(name) { isSubScene = mode == LoadSceneMode.Additive && _loaded.Count > 0 };
        _loaded.Add(scene);
        if (mode == LoadSceneMode.Single || _active is null)
            _active = scene;

        Scene? outer = _building;
        _building = scene;
        World.BeginBuild();
        try
        {
            builder(scene);
        }
        finally
        {
            _building = outer;
            World.EndBuild();
        }
        sceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    /// <summary>Destroys the scene's objects and closes it. Returns false when no such scene is loaded.</summary>
    public static bool UnloadScene(string name)
    {
        Scene scene = GetSceneByName(name);
        if (!scene.IsValid())
            return false;
        Unload(scene);
        return true;
    }

    /// <summary>Keeps a root object (and its children) alive across later scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target)
    {
        GameObject root = target.transform.root.gameObject;
        _kept ??= new Scene(KeptSceneName);
        if (!ReferenceEquals(root.scene, _kept))
            root.MoveToScene(_kept);
    }

    /// <summary>Where a new object goes: the scene being built, else the active scene.</summary>
    internal static Scene sceneForNewObjects => _building ?? GetActiveScene();

    internal static IEnumerable<GameObject> AllRootObjects()
    {
        foreach (Scene scene in _loaded.ToArray())
            foreach (GameObject root in scene.GetRootGameObjects())
                if (!root.isDestroyed)
                    yield return root;
        if (_kept is not null)
            foreach (GameObject root in _kept.GetRootGameObjects())
                if (!root.isDestroyed)
                    yield return root;
    }

    private static void Unload(Scene scene)
    {
        foreach (GameObject root in scene.GetRootGameObjects())
            EngineObject.Destroy(root);
        scene.isLoaded = false;
        _loaded.Remove(scene);
        if (ReferenceEquals(_active, scene))
            _active = _loaded.Count > 0 ? _loaded[0] : null;
    }

    private static Scene OpenDefaultScene()
    {
        var scene = new Scene("Untitled");
        _loaded.Add(scene);
        return scene;
    }

    internal static void Reset()
    {
        foreach (GameObject root in AllRootObjects().ToArray())
            MarkDestroyed(root);
        _builders.Clear();
        _loaded.Clear();
        _notLoaded.Clear();
        _kept = null;
        _active = null;
        _building = null;
        sceneLoaded = null;
    }

    private static void MarkDestroyed(GameObject target)
    {
        target.isDestroyed = true;
        foreach (Component c in target.components)
            c.isDestroyed = true;
        foreach (Transform child in target.transform.children)
            MarkDestroyed(child.gameObject);
    }
}
