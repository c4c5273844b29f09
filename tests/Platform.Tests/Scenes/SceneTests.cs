/*
 * Checks how scenes are loaded, closed and looked up by name, what survives a load, and how
 * templates are found by path. A name must first be registered with a builder, which LoadScene
 * runs to fill the scene. The Scene object it returns goes on telling whether that scene is still
 * open.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Scenes;

public class SceneTests : EngineTest
{
    private readonly List<string> _journal = [];

    private void RegisterScene(string name)
    {
        SceneManager.RegisterScene(name, _ =>
        {
            // Set inside the builder, so that each load hands the journal to the Recorder it is
            // about to create.
            Recorder.currentJournal = _journal;
            new GameObject(name).AddComponent<Recorder>();
        });
    }

    [Fact]
    public void Loading_alone_replaces_open_scenes_and_additive_loads_open_beside_them()
    {
        RegisterScene("Game");
        RegisterScene("Sdk");

        Scene game = SceneManager.LoadScene("Game");
        Scene sdk = SceneManager.LoadScene("Sdk", LoadSceneMode.Additive);
        Assert.True(SceneManager.GetSceneByName("Game").IsValid());
        Assert.True(sdk.isLoaded);
        Assert.True(sdk.isSubScene);
        Assert.False(game.isSubScene);
        // An additive load does not take over as the active scene.
        Assert.Same(game, SceneManager.GetActiveScene());

        // Fetched before the reload, because the scene of the same name that opens next holds a
        // new root.
        GameObject gameRoot = game.GetRootGameObjects()[0];
        SceneManager.LoadScene("Game");
        Assert.False(gameRoot.IsAlive());
        Assert.False(SceneManager.GetSceneByName("Sdk").IsValid());
        Assert.False(sdk.isLoaded);
        Assert.Equal(1, SceneManager.sceneCount);
        // The closed scenes' objects are dead already, but their OnDestroy hooks only run in this
        // step.
        Engine.Step(0.1f);
        Assert.Contains("Game.OnDestroy", _journal);
        Assert.Contains("Sdk.OnDestroy", _journal);
    }

    [Fact]
    public void An_object_kept_across_loads_survives_and_is_still_found()
    {
        RegisterScene("Game");
        SceneManager.LoadScene("Game");
        var kept = new GameObject("Sdk") { tag = "Kept" };
        // Moves the object out of "Game" into the scene for kept objects, which the next load does
        // not close.
        SceneManager.DontDestroyOnLoad(kept);

        SceneManager.LoadScene("Game");
        Engine.Step(0.1f);

        Assert.True(kept.IsAlive());
        Assert.Same(kept, GameObject.FindWithTag("Kept"));
        Assert.Equal(SceneManager.KeptSceneName, kept.scene.name);
    }

    [Fact]
    public void Looking_up_a_scene_that_is_not_loaded_gives_an_invalid_scene()
    {
        Scene missing = SceneManager.GetSceneByName("Example");
        // An unknown name gives a Scene object that reports itself invalid, not null, so callers
        // can ask it directly. Loading such a name throws instead.
        Assert.False(missing.IsValid());
        Assert.False(missing.isLoaded);
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Example"));

        // The answer for a scene not loaded never stands in for the scene once it is.
        SceneManager.RegisterScene("Example", _ => { });
        Scene loaded = SceneManager.LoadScene("Example", LoadSceneMode.Additive);
        Assert.Same(loaded, SceneManager.GetSceneByName("Example"));
        Assert.True(SceneManager.UnloadScene("Example"));
        Scene closed = SceneManager.GetSceneByName("Example");
        Assert.False(closed.IsValid());
        // After unloading, the invalid answer still carries the name that was asked for.
        Assert.Equal("Example", closed.name);
    }

    [Fact]
    public void Templates_are_found_by_resource_path()
    {
        var template = new Template("Gem", root => root.tag = "Gem");
        Resources.Register("Prefabs/Gem", template);
        // The lookup goes by the registered path, not by the template's own name, and an unknown
        // path gives null.
        Assert.Same(template, Resources.Load("Prefabs/Gem"));
        Assert.Null(Resources.Load("Prefabs/Missing"));
        Assert.Equal("Gem", template.Instantiate(Vector3.zero).tag);
    }
}
