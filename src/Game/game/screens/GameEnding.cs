using System.Collections;

namespace Match3.Game.Screens;

/// <summary>
/// How a game's end shows: the final score, and "New best!" when it beat the stored best, large over
/// the board from game over until the title has come in, with the controls that can no longer act
/// (extra time) hidden; the title then shows the last score beside the high score. The banner lies
/// on the canvas beside the two screens, so it stays while one fades out and the other in.
/// </summary>
public sealed class GameEnding : SingletonComponent<GameEnding>
{
    public const string NewBest = "New best!";
    public const string ScoreFormat = "Score: {0}";
    public const string LastScoreFormat = "Last Score: {0}";

    private const float FadePerSecond = 2f;

    /// <summary>The banner over the board.</summary>
    public CanvasGroup? banner;

    public Text? scoreText;
    public Text? bestText;

    /// <summary>The title screen's line with the last game's score; empty before the first game ends.</summary>
    public Text? lastScoreText;

    /// <summary>The game screen's controls that cannot act once the game is over.</summary>
    public List<GameObject> hiddenAtEnd = [];

    private Sequence? _showing;

    /// <summary>Whether the banner is on the window.</summary>
    public bool isShown => banner.IsAlive() && banner!.gameObject.activeSelf;

    protected override void Start()
    {
        if (banner is not null)
            banner.gameObject.SetActive(false);
    }

    /// <summary>The game is over with this score: the banner shows until the title is in.</summary>
    public static void Show(int finalScore, bool newBest)
    {
        GameEnding? ending = instance;
        if (!ending.IsAlive())
            return;
        foreach (GameObject control in ending!.hiddenAtEnd)
            control.SetActive(false);
        string score = finalScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (ending.scoreText is not null)
            ending.scoreText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, ScoreFormat, score);
        if (ending.bestText is not null)
            ending.bestText.text = newBest ? NewBest : string.Empty;
        if (ending.lastScoreText is not null)
            ending.lastScoreText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, LastScoreFormat, score);
        if (ending._showing is { isRunning: true })
            ending._showing.Stop();
        if (ending.banner is not null)
        {
            ending.banner.alpha = 1f;
            ending.banner.gameObject.SetActive(true);
            ending._showing = ending.StartSequence(ending.IEHoldUntilTitle());
        }
    }

    /// <summary>A new game starts: the banner goes and the game screen's controls come back.</summary>
    public static void Clear()
    {
        GameEnding? ending = instance;
        if (!ending.IsAlive())
            return;
        if (ending!._showing is { isRunning: true })
            ending._showing.Stop();
        ending.banner?.gameObject.SetActive(false);
        foreach (GameObject control in ending.hiddenAtEnd)
            control.SetActive(true);
    }

    private IEnumerator IEHoldUntilTitle()
    {
        UIController? ui = UIController.instance;
        while (ui.IsAlive() && !(ReferenceEquals(ui!.currentScreen, ui.mainScreen) && ui.mainScreen is { alpha: >= 1f }))
            yield return null;
        while (banner!.alpha > 0f)
        {
            banner.alpha -= FadePerSecond * Time.deltaTime;
            yield return null;
        }
        banner.gameObject.SetActive(false);
    }
}
