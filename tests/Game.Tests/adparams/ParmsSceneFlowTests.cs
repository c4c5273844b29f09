/*
 * Follows the player between the parameter scene, the Example scene and the game, using the
 * screens' own buttons for most steps. Each change of scene is followed by one engine step before
 * the result is checked. The second test makes the full round trip and checks what must outlive
 * the scenes: the high score and the single SimpleSdkManager.
 */
namespace Match3.Tests.adparams;

/// <summary>The way out of the parameter scene, and back to a game that still knows its high score.</summary>
public sealed class ParmsSceneFlowTests : ParmsSceneTest
{
    /// <summary>
    /// Clicks at the centre of the control's rectangle through the event system, so the control
    /// must really be reachable there. A wrong canvas or path fails the test with a null reference.
    /// </summary>
    private static void ClickControl(string canvas, string path) =>
        EventSystem.current!.Click(GameObject.Find(canvas)!.transform.Find(path)!.gameObject.GetComponent<RectTransform>()!.screenRect.center);

    private static bool IsOpen(string scene) => SceneManager.GetSceneByName(scene).IsValid();

    [Fact]
    public void The_exit_button_loads_Example_in_place_of_the_screen_and_the_exit_row_scrolls_into_reach()
    {
        ParmsSceneScript script = LoadParmsScene();
        GameObject exitRow = Row(script, "退出场景");
        Vector2 exitButton = exitRow.transform.Find("Button")!.gameObject.GetComponent<RectTransform>()!.screenRect.center;
        Assert.Null(EventSystem.FindSelectableAt(exitButton)); // below the viewport until scrolled

        // Position 0 is the bottom of the scroll view, where the exit row lies.
        GameObject.Find(ParmsScene.ScrollViewName)!.GetComponent<ScrollRect>()!.verticalNormalizedPosition = 0f;
        // Scrolling has moved the row, so the centre is read again; the earlier point would miss
        // the button.
        exitButton = exitRow.transform.Find("Button")!.gameObject.GetComponent<RectTransform>()!.screenRect.center;
        EventSystem.current!.Click(exitButton);
        Engine.Step(Frame);

        Assert.True(IsOpen(ExampleScene.Name));
        Assert.False(IsOpen(ParmsScene.Name));
        Assert.False(script.IsAlive());
    }

    [Fact]
    public void From_Example_the_game_comes_back_with_its_high_score_and_the_screen_opens_again()
    {
        SceneManager.LoadScene(PlayingScene.Name);
        Engine.Step(Frame);
        GameController.highscore = 321;
        // Taken while the first game is open, so that the check at the end can tell the same
        // object from a new one.
        SimpleSdkManager facade = SimpleSdkManager.instance!;

        LoadParmsScene().ExitScene();
        Engine.Step(Frame);
        ClickControl(ExampleScene.CanvasName, ExampleScene.ParmsButtonName);
        Engine.Step(Frame);
        Assert.True(IsOpen(ParmsScene.Name));

        GameObject.Find(ParmsScene.CanvasName)!.GetComponent<ParmsSceneScript>()!.ExitScene();
        Engine.Step(Frame);
        ClickControl(ExampleScene.CanvasName, ExampleScene.GameButtonName);
        Engine.Step(Frame);

        Assert.True(IsOpen(PlayingScene.Name));
        // A count of 1 shows that the game replaced the Example scene and was not loaded beside
        // it.
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal("High Score: 321", UIController.instance!.highscoreText!.text);
        // The advertising layer came with the first game and stays the one the game finds.
        Assert.Single(Logs.DebugLines, l => l == "InstanceNotAutoCreate = null");
        Assert.Same(facade, SimpleSdkManager.instance);
        // Loading the game a second time must not leave a second manager next to the first.
        Assert.Single(GameObject.FindObjectsOfType<SimpleSdkManager>());
    }
}
