
namespace Match3.Game.Screens;

/// <summary>
/// Escape pauses a game and shows the pause screen over it (resume, sound, quit to title); Escape
/// again resumes. Game time stands still through <see cref="GamePause"/> while it is shown. Quitting
/// asks first, since the game in progress is lost. Ignored while a text input has the focus (Escape
/// gives up its edit there) and outside a game.
/// </summary>
public sealed class PauseScreen : Component
{
    public const KeyCode Key = KeyCode.Escape;

    public const string Title = "Paused";
    public const string ResumeCaption = "Resume";
    public const string SoundOnCaption = "Sound: on";
    public const string SoundOffCaption = "Sound: off";
    public const string QuitCaption = "Quit to title";
    public const string ConfirmQuestion = "Quit this game?";
    public const string ConfirmDetail = "The game in progress will be lost.";
    public const string ConfirmQuitCaption = "Quit";
    public const string ConfirmStayCaption = "Keep playing";

    /// <summary>The screen's panel; hidden while the game runs.</summary>
    public GameObject? panel;

    /// <summary>The question before quitting, inside <see cref="panel"/>.</summary>
    public GameObject? confirm;

    /// <summary>The sound control's caption, which says whether sound is on.</summary>
    public Text? soundCaption;

    /// <summary>The scene's mute switch, flipped by the sound control so that it shows the state.</summary>
    public Toggle? muteSwitch;

    public bool isShown => panel.IsAlive() && panel!.activeSelf;

    public bool isAsking => isShown && confirm.IsAlive() && confirm!.activeSelf;

    protected override void Update()
    {
        if (isShown && GameController.state != GameState.Playing)
        {
            Resume(); // the game ended behind the screen
            return;
        }
        if (isShown)
            ShowSoundState(); // M flips the sound behind the screen too
        if (!Input.GetKeyDown(Key) || InputField.focused is not null)
            return;
        if (isAsking)
            confirm!.SetActive(false);
        else if (isShown)
            Resume();
        else if (GameController.state == GameState.Playing && !GamePause.isPaused)
            Pause();
    }

    public void Pause()
    {
        if (panel is null)
            return;
        confirm?.SetActive(false);
        ShowSoundState();
        panel.SetActive(true);
        GamePause.Set(PauseCause.PauseScreen, true);
    }

    public void Resume()
    {
        confirm?.SetActive(false);
        panel?.SetActive(false);
        GamePause.Set(PauseCause.PauseScreen, false);
    }

    public void FlipSound()
    {
        if (muteSwitch.IsAlive())
            muteSwitch!.isOn = !muteSwitch.isOn;
        else
            SoundController.Mute(!SoundController.soundMuted);
        ShowSoundState();
    }

    public void AskQuit() => confirm?.SetActive(true);

    public void KeepPlaying() => confirm?.SetActive(false);

    /// <summary>Ends the game in progress, as the player confirmed, and goes back to the title.</summary>
    public void ConfirmQuit()
    {
        Resume();
        GameController.instance?.QuitGame();
    }

    private void ShowSoundState()
    {
        if (soundCaption is not null)
            soundCaption.text = SoundController.soundMuted ? SoundOffCaption : SoundOnCaption;
    }
}
