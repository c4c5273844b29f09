
namespace Match3.Game.Sound;

/// <summary>
/// The M key flips sound on and off, as the scene's mute switch does (it flips the switch, so the
/// switch shows the state; without a shown switch it mutes the sound itself). Ignored while a text
/// input has the focus, where M is a letter. Built with the playing scene's canvas.
/// </summary>
public sealed class MuteShortcut : Component
{
    public const KeyCode Key = KeyCode.M;

    /// <summary>The switch the key flips.</summary>
    public Toggle? muteSwitch;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key) || InputField.focused is not null)
            return;
        if (muteSwitch.IsAlive() && muteSwitch!.isActiveAndEnabled)
            muteSwitch.isOn = !muteSwitch.isOn;
        else if (SoundController.instance.IsAlive())
            SoundController.Mute(!SoundController.soundMuted);
    }
}
