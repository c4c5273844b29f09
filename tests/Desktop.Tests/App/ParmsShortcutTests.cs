/*
 * Checks that P replaces the playing scene with the parameter scene, and that it does nothing
 * while a field is being typed in or the screen is already open. PressP steps the engine again
 * after applying the shortcut, so a scene load it asked for can show.
 */
using Match3.Desktop.App;
using Match3.Tests.Support;

namespace Match3.Desktop.Tests.App;

public sealed class ParmsShortcutTests : PlayingSceneTest
{
    private static void PressP()
    {
        InputFeed.TapKey(ParmsShortcut.Key);
        Engine.Step(Frame);
        ParmsShortcut.Apply();
        Engine.Step(Frame);
    }

    private static ParmsSceneScript? OpenScreen() => GameObject.Find(ParmsScene.CanvasName)?.GetComponent<ParmsSceneScript>();

    [Fact]
    public void P_in_the_game_opens_the_parameter_scene_in_its_place()
    {
        LoadPlayingScene();

        PressP();

        Assert.True(SceneManager.GetSceneByName(ParmsScene.Name).IsValid());
        Assert.False(SceneManager.GetSceneByName(PlayingScene.Name).IsValid());
        Assert.Equal(19, OpenScreen()!.rows.Count);
    }

    [Fact]
    public void P_is_a_letter_while_typing_and_does_nothing_on_the_open_screen()
    {
        SceneManager.LoadScene(ParmsScene.Name);
        Engine.Step(Frame);
        ParmsSceneScript screen = OpenScreen()!;
        InputField userId = screen.rows.Select(r => r.GetComponentInChildren<InputField>()).First(f => f is not null)!;
        userId.ActivateInputField();

        InputFeed.TypeCharacter('p');
        PressP();
        Assert.Equal("p", userId.text);

        // With the focus gone, typing no longer holds the shortcut back; now the open screen
        // itself has to.
        userId.DeactivateInputField();
        PressP();
        Assert.Same(screen, OpenScreen()); // not built a second time
    }
}
