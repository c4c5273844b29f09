/*
 * Checks how SceneCtroller and the playing scene bring in the advertising scene: once, beside the
 * playing scene, surviving its reload. Loading the playing scene makes the request and sets the
 * static isLoadSdk flag; from then on additive loads are turned away, while a test that skips that
 * step sees the first request itself. Outcomes are read from the log lines, the open scenes and
 * the identity of the advertising objects.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Flow;

/// <summary>The advertising scene beside the playing scene: loaded once per process, whatever the playing scene does.</summary>
public sealed class SceneFlowTests : PlayingSceneTest
{
    [Fact]
    public void Leaving_and_reentering_the_playing_scene_loads_the_advertising_scene_only_once()
    {
        LoadPlayingScene();
        // One frame lets the advertising scene finish loading, so that its two instances exist to
        // be remembered.
        Engine.Step(Frame);
        Sdk first = Sdk.instance!;
        SimpleSdkManager facade = SimpleSdkManager.instance!;

        LoadPlayingScene();
        // A few frames give a second advertising scene the chance to appear if one had been
        // requested.
        Engine.StepFrames(3);

        Assert.Single(Logs.DebugLines, l => l == "InstanceNotAutoCreate = null");
        Assert.Same(first, Sdk.instance);
        Assert.True(first.IsAlive() && facade.IsAlive(), "the advertising objects must survive the playing scene's reload");
        Assert.Single(GameObject.FindObjectsOfType<SimpleSdkManager>());
        Assert.True(SceneCtroller.isLoadSdk);
        Assert.Same(first.adsSdk, facade.adsSdk);
    }

    /// <summary>
    /// The flag decides, not the name: even a scene that does not exist is reported as already
    /// loaded.
    /// </summary>
    [Theory]
    [InlineData("Sdk")]
    [InlineData("HomeScene")]
    [InlineData("NoSuchScene")]
    public void After_the_request_any_additive_load_says_the_scene_is_already_loaded(string name)
    {
        LoadPlayingScene();
        int scenes = SceneManager.sceneCount;

        SceneCtroller.Instance.LoadSceneAdditively(name);

        // SkipWhile drops the lines from the scene's start; from there on the log must match to
        // its end. Sdk is open, so its three checks say True, and the other names get False.
        Assert.Equal(
            ["Scene object: " + name, "IsValid: " + (name == "Sdk" ? "True" : "False"), "isLoaded: " + (name == "Sdk" ? "True" : "False"), "isSubScene: " + (name == "Sdk" ? "True" : "False"), "GetInt: 0", "Scene " + name + " is already loaded."],
            Logs.DebugLines.SkipWhile(l => l != "Scene object: " + name));
        Assert.Equal(scenes, SceneManager.sceneCount);
    }

    [Fact]
    public void Before_any_request_an_additive_load_loads_the_scene_and_marks_the_request()
    {
        // Stored under the scene's own name so that the logged "GetInt: 4" proves where the number
        // is read from; the playing scene is not loaded here, as that would already make the
        // request.
        Prefs.SetInt(SdkScene.Name, 4);
        var loader = new SceneCtroller();

        loader.LoadSceneAdditively(SdkScene.Name);

        Assert.Contains("GetInt: 4", Logs.DebugLines);
        Assert.Contains("Scene Sdk loaded additively.", Logs.DebugLines);
        Assert.True(SceneManager.GetSceneByName(SdkScene.Name).IsValid());
        Assert.True(SceneCtroller.isLoadSdk);
    }

    [Fact]
    public void A_scene_name_that_names_no_scene_is_reported_and_the_game_goes_on()
    {
        LoadPlayingScene();

        // Two loads that cannot succeed should give one error line each and leave the running game
        // in place.
        SceneCtroller.Instance.LoadScene("Nowhere");
        SceneCtroller.Instance.LoadHomeScene(); // "HomeScene" has no content
        Engine.StepFrames(3);

        Assert.Equal(2, Logs.ErrorLines.Count);
        Assert.NotNull(GameController.instance);
        Assert.True(GameController.instance.IsAlive());
    }

    [Fact]
    public void Scene_diagnostics_start_with_the_count_of_open_scenes()
    {
        LoadPlayingScene();

        SceneCtroller.Instance.DebugScene(PlayingScene.Name);

        // The two are the playing scene and the advertising scene loaded beside it.
        Assert.Contains("2 Scene object: GameScene", Logs.DebugLines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_start_component_shows_and_hides_the_statistics_panel_only_while_the_facade_offers_it(bool isVip)
    {
        LoadPlayingScene();
        Engine.Step(Frame);
        SimpleSdkManager.instance!.isVip = isVip;
        var panelObject = new GameObject("VipPanel");
        panelObject.AddComponent<VipPanel>();
        // Single throws unless there is exactly one such component, so a duplicate would fail the
        // test here.
        StartSdk start = GameObject.FindObjectsOfType<StartSdk>().Single();

        (Action step, bool shows)[] steps = [(() => start.enabled = false, false), (() => start.enabled = true, true), (start.StartGame, false), (start.BackHome, true)];
        // The order matters: disabling comes first so that enabling is a real change, and
        // StartGame hides the panel before BackHome shows it.
        foreach ((Action step, bool shows) in steps)
        {
            panelObject.SetActive(!shows); // the opposite of what the step would make it
            step();
            // When the facade offers the panel, the step decides. Otherwise the panel keeps the
            // state set just above: disabling the component, for example, leaves it visible.
            Assert.Equal(isVip ? shows : !shows, panelObject.activeSelf);
        }
    }
}
