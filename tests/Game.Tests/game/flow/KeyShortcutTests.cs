/*
 * Feeds key taps to the engine and checks the mute and parameter-screen shortcuts in the scenes
 * where they apply. Press queues a tap and steps one frame so that it is handled; tests that open
 * or might open a scene step once more, then look it up by name. OpenParmsScreen finds the
 * parameter screen's script, for counting its rows or telling whether it was rebuilt.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Flow;

/// <summary>The keyboard's shortcuts, pressed through the engine's input model as the window feeds it.</summary>
public sealed class KeyShortcutTests : PlayingSceneTest
{
    private static void Press(KeyCode key)
    {
        InputFeed.TapKey(key);
        Engine.Step(Frame);
    }

    /// <summary>
    /// Gives null when the canvas or its script is absent, so callers use it after the scene has
    /// loaded.
    /// </summary>
    private static ParmsSceneScript? OpenParmsScreen() => GameObject.Find(ParmsScene.CanvasName)?.GetComponent<ParmsSceneScript>();

    [Fact]
    public void M_flips_the_mute_switch_and_with_it_the_sound_on_the_title_and_in_a_game()
    {
        LoadPlayingScene();
        Toggle mute = Control(PlayingSceneUi.MuteToggleName).GetComponent<Toggle>()!;

        Press(MuteShortcut.Key);
        Assert.True(mute.isOn);
        Assert.True(SoundController.soundMuted);
        Assert.True(sound.musicSource!.mute);

        // The mute set on the title carries over into the game, so the second press is expected to
        // unmute.
        StartGameUntilPlaying();
        Press(MuteShortcut.Key);
        Assert.False(mute.isOn);
        Assert.False(SoundController.soundMuted);
        Assert.False(sound.musicSource!.mute);
    }

    [Fact]
    public void Without_a_shown_switch_M_mutes_the_sound_itself()
    {
        LoadPlayingScene();
        Toggle mute = Control(PlayingSceneUi.MuteToggleName).GetComponent<Toggle>()!;
        // With its object inactive the switch cannot pass the key on, so the sound has to be muted
        // directly; isOn staying false below shows the switch was bypassed.
        mute.gameObject.SetActive(false);

        Press(MuteShortcut.Key);

        Assert.True(SoundController.soundMuted);
        Assert.False(mute.isOn);
    }

    [Theory]
    [InlineData('m', MuteShortcut.Key)]
    [InlineData('p', ParmsShortcut.Key)]
    public void A_shortcut_is_a_letter_while_a_text_input_has_the_focus(char letter, KeyCode key)
    {
        LoadPlayingScene();
        var fieldObject = new GameObject("Field");
        // The field joins the scene's own canvas and gets one frame before it is given the focus.
        fieldObject.transform.SetParent(GameObject.Find(PlayingSceneUi.CanvasName)!.transform, worldPositionStays: false);
        InputField field = fieldObject.AddComponent<InputField>();
        Engine.Step(Frame);
        field.ActivateInputField();

        // A key press reaches the game both as a character and as a key. Both are fed before the
        // same frame, so the field must take the letter while the shortcut ignores the key.
        InputFeed.TypeCharacter(letter);
        Press(key);
        // Gives a wrongly requested scene the time to open, so that its absence below means
        // something.
        Engine.Step(Frame);

        Assert.Equal(letter.ToString(), field.text);
        Assert.False(SoundController.soundMuted);
        Assert.True(SceneManager.GetSceneByName(PlayingScene.Name).IsValid());
        Assert.False(SceneManager.GetSceneByName(ParmsScene.Name).IsValid());
    }

    /// <summary>
    /// Over the playing scene the parameter scene is added and the game paused; in place of Example
    /// it replaces the scene and there is nothing to pause.
    /// </summary>
    [Theory]
    [InlineData(PlayingScene.Name, true)]
    [InlineData(ExampleScene.Name, false)]
    public void P_opens_the_parameter_scene_over_the_playing_scene_or_in_place_of_Example(string shown, bool keptUnder)
    {
        SceneManager.LoadScene(shown);
        Engine.Step(Frame);

        Press(ParmsShortcut.Key);
        // The press has been handled by now; this further frame lets the requested scene finish
        // opening.
        Engine.Step(Frame);

        Assert.True(SceneManager.GetSceneByName(ParmsScene.Name).IsValid());
        Assert.Equal(keptUnder, SceneManager.GetSceneByName(shown).IsValid());
        Assert.Equal(keptUnder, GamePause.IsPausedBy(PauseCause.ParameterScreen));
        Assert.Equal(19, OpenParmsScreen()!.rows.Count);
    }

    [Fact]
    public void P_on_the_open_parameter_scene_leaves_it_as_it_is()
    {
        SceneManager.LoadScene(ParmsScene.Name);
        Engine.Step(Frame);
        ParmsSceneScript screen = OpenParmsScreen()!;

        Press(ParmsShortcut.Key);
        Engine.Step(Frame);

        // Compares the object itself: a reloaded scene would show an equal-looking screen with a
        // new script.
        Assert.Same(screen, OpenParmsScreen()); // not built a second time
    }
}
