using Platform;

namespace Match3.Desktop.App;

/// <summary>
/// The M key flips sound on and off, like the scene's mute switch (which it flips, so the switch
/// shows the state). Ignored while a text input has the focus, where M is a letter.
/// </summary>
internal static class MuteShortcut
{
    /// <summary>Called after each frame, while that frame's input can still be read.</summary>
    public static void Apply()
    {
        if (!Platform.Input.GetKeyDown(KeyCode.M) || InputField.focused is not null)
            return;
        if (GameObject.Find(PlayingSceneUi.MuteToggleName)?.GetComponent<Toggle>() is Toggle toggle && toggle.isActiveAndEnabled)
            toggle.isOn = !toggle.isOn;
        else if (SoundController.instance.IsAlive())
            SoundController.Mute(!SoundController.soundMuted);
    }
}
