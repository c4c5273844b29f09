/*
 * Feeds the M key to the playing scene and compares the mute toggle, SoundController and the music
 * source afterwards. PressM taps the key, steps the engine once and then calls MuteShortcut.Apply
 * itself.
 */
using Match3.Desktop.App;
using Match3.Tests.Support;

namespace Match3.Desktop.Tests.App;

public sealed class MuteShortcutTests : PlayingSceneTest
{
    private static void PressM()
    {
        InputFeed.TapKey(KeyCode.M);
        Engine.Step(Frame);
        MuteShortcut.Apply();
    }

    [Fact]
    public void M_flips_the_mute_switch_and_with_it_the_sound()
    {
        LoadPlayingScene();
        Toggle mute = Control(PlayingSceneUi.MuteToggleName).GetComponent<Toggle>()!;

        PressM();
        Assert.True(mute.isOn);
        Assert.True(SoundController.soundMuted);
        Assert.True(sound.musicSource!.mute);

        // The second press has to undo what the first did, so a shortcut that could merely mute
        // would fail here.
        PressM();
        Assert.False(mute.isOn);
        Assert.False(SoundController.soundMuted);
        Assert.False(sound.musicSource!.mute);
    }

    [Fact]
    public void M_is_a_letter_while_a_text_input_has_the_focus()
    {
        LoadPlayingScene();
        var fieldObject = new GameObject("Field");
        fieldObject.transform.SetParent(GameObject.Find(PlayingSceneUi.CanvasName)!.transform, worldPositionStays: false);
        InputField field = fieldObject.AddComponent<InputField>();
        Engine.Step(Frame);
        field.ActivateInputField();

        InputFeed.TypeCharacter('m');
        // The character and the key tap arrive together: the field must take the letter while the
        // mute stays off.
        PressM();

        Assert.False(SoundController.soundMuted);
        Assert.Equal("m", field.text);
    }
}
