using System.Collections;
using System.Globalization;

namespace Match3.Game.Screens;

/// <summary>
/// The title screen, the game screen and the texts of the heads-up display. Screens change by
/// fading the shown one out and the new one in; labels pulse when their value changes, and the
/// clock ticks once a second while 30 seconds or less remain.
/// </summary>
public sealed class UIController : SingletonComponent<UIController>
{
    public const string PulseTrigger = "pulse";
    public const float LowTimeSeconds = 30f;

    private const float FadePerSecond = 2f;
    private const float TickInterval = 1f;

    public CanvasGroup? mainScreen;
    public CanvasGroup? gameScreen;

    /// <summary>The score; its parent object carries the pulse.</summary>
    public Text? scoreText;
    public Text? comboScoreText;
    public Text? comboMultiplierText;
    public Text? goalScoreText;
    public Text? timeLeftText;
    public Text? highscoreText;
    public Text? msgText;

    /// <summary>The screen shown last; null before the first change.</summary>
    public CanvasGroup? currentScreen;

    /// <summary>Game time of the last low-time tick; 0 while more than 30 seconds remain.</summary>
    public float timePulse;

    private Sequence? _screenChange;

    private static UIController registered =>
        instance ?? throw new InvalidOperationException("No UI controller is registered in the scene.");

    /// <summary>Gives the number labels room for their longest text at once, so a score that gains a digit mid-game never grows a label's buffer.</summary>
    protected override void Awake()
    {
        base.Awake();
        ReserveNumber(scoreText, string.Empty);
        ReserveNumber(comboScoreText, "+");
        ReserveNumber(comboMultiplierText, " x");
        ReserveNumber(goalScoreText, "/");
        ReserveNumber(highscoreText, "High Score: ");
    }

    // The label shows what it showed, from a buffer as long as the prefix and any number.
    private static void ReserveNumber(Text? label, string prefix)
    {
        if (label is null)
            return;
        string shown = label.text;
        Span<char> longest = stackalloc char[prefix.Length + NumberMaxLength];
        longest.Fill('0');
        label.SetCharacters(longest);
        label.text = shown;
    }

    /// <summary>Shows the title screen with the stored high score, then starts its decorative gem.</summary>
    public static void ShowMainScreen()
    {
        UIController ui = registered;
        UpdateHighScore(GameController.highscore);
        ui.ChangeScreen(ui.mainScreen, before: null, after: () => GameController.ShowGemMenu(true));
    }

    /// <summary>Shows the game screen with the current score, goal and clock, hiding the decorative gem first.</summary>
    public static void ShowGameScreen()
    {
        UIController ui = registered;
        UpdateScore(GameController.score);
        UpdateGoalScore(GameController.currentGoalScore);
        UpdateTimeLeft(GameController.timeLeft);
        ui.ChangeScreen(ui.gameScreen, before: () => GameController.ShowGemMenu(false), after: null);
    }

    public static void UpdateScore(int score)
    {
        UIController ui = registered;
        ShowNumber(ui.scoreText, string.Empty, score);
        Pulse(ui.scoreText?.transform.parent?.gameObject);
    }

    /// <summary>The last gain: the points per multiplier step and, from 2 on, the multiplier.</summary>
    public static void UpdateComboScore(int comboScore, int multiplier)
    {
        UIController ui = registered;
        ShowNumber(ui.comboScoreText, "+", comboScore / Math.Max(multiplier, 1));
        if (multiplier >= 2)
            ShowNumber(ui.comboMultiplierText, " x", multiplier);
        else
            SetText(ui.comboMultiplierText, string.Empty);
        Pulse(ui.comboScoreText?.gameObject);
    }

    public static void UpdateHighScore(int score) => ShowNumber(registered.highscoreText, "High Score: ", score);

    public static void UpdateGoalScore(int goalScore)
    {
        UIController ui = registered;
        ShowNumber(ui.goalScoreText, "/", goalScore);
        Pulse(ui.goalScoreText?.gameObject);
    }

    public static void UpdateTimeLeft(float timeLeft)
    {
        UIController ui = registered;
        if (timeLeft <= LowTimeSeconds)
        {
            if (Time.time - ui.timePulse > TickInterval)
            {
                Pulse(ui.timeLeftText?.gameObject);
                ui.timePulse = Time.time;
                SoundController.PlaySfxInstance(GameData.GetAudioClip("click"), 1f);
            }
        }
        else
        {
            ui.timePulse = 0f;
        }
        ShowClock(ui.timeLeftText, timeLeft);
    }

    /// <summary>Shows a one-line message; null or empty clears the line. It pulses either way.</summary>
    public static void ShowMsg(string? msg)
    {
        UIController ui = registered;
        SetText(ui.msgText, msg ?? string.Empty);
        Pulse(ui.msgText?.gameObject);
    }

    // "-59:-59" is the longest a clock can read.
    private const int ClockTextMaxLength = 8;

    /// <summary>The clock as mm:ss, taken to the nearest millisecond (whole hours are dropped), written into <paramref name="destination"/>; returns its length.</summary>
    private static int FormatClock(float seconds, Span<char> destination)
    {
        TimeSpan span = TimeSpan.FromMilliseconds(Math.Round(seconds * 1000.0, MidpointRounding.AwayFromZero));
        // Each part on its own: an interpolated write may box them.
        span.Minutes.TryFormat(destination, out int minutes, "D2", CultureInfo.InvariantCulture);
        destination[minutes] = ':';
        span.Seconds.TryFormat(destination[(minutes + 1)..], out int secondsWritten, "D2", CultureInfo.InvariantCulture);
        return minutes + 1 + secondsWritten;
    }

    // The clock changes every second of a game: its label takes the characters, so no string is made for each new second.
    private static void ShowClock(Text? label, float seconds)
    {
        if (label is null)
            return;
        Span<char> clock = stackalloc char[ClockTextMaxLength];
        label.SetCharacters(clock[..FormatClock(seconds, clock)]);
    }

    /// <summary>
    /// Fades to <paramref name="target"/>. A change still running is dropped where it stands and the new
    /// one goes on from there: two changes at once would push the same alpha up and down and never end.
    /// </summary>
    private void ChangeScreen(CanvasGroup? target, Action? before, Action? after)
    {
        ArgumentNullException.ThrowIfNull(target);
        StopSequence(_screenChange);
        _screenChange = StartSequence(IEChangeScreen(target, before, after));
    }

    private IEnumerator IEChangeScreen(CanvasGroup target, Action? before, Action? after)
    {
        before?.Invoke();
        target.alpha = 0f;
        target.gameObject.SetActive(false);

        if (currentScreen is not null)
        {
            while (currentScreen.alpha > 0f)
            {
                currentScreen.alpha -= FadePerSecond * Time.deltaTime;
                yield return null;
            }
            currentScreen.gameObject.SetActive(false);
        }
        currentScreen = target;
        target.gameObject.SetActive(true);

        while (currentScreen.alpha < 1f)
        {
            currentScreen.alpha += FadePerSecond * Time.deltaTime;
            yield return null;
        }
        after?.Invoke();
    }

    // The longest an int reads, sign included.
    private const int NumberMaxLength = 11;

    // The HUD's numbers change with every move: their labels take the characters, so no string is made for each value.
    private static void ShowNumber(Text? label, string prefix, int value)
    {
        if (label is null)
            return;
        Span<char> shown = stackalloc char[prefix.Length + NumberMaxLength];
        prefix.CopyTo(shown);
        value.TryFormat(shown[prefix.Length..], out int written, default, CultureInfo.InvariantCulture);
        label.SetCharacters(shown[..(prefix.Length + written)]);
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null)
            label.text = text;
    }

    private static void Pulse(GameObject? labelObject) => labelObject?.GetComponent<Animator>()?.SetTrigger(PulseTrigger);
}
