using System.Collections;

namespace Match3.Game.Rules;

/// <summary>
/// The rules of a game: score and stored high score, the goal, the clock, the start and game-over
/// sequences, the decorative gem of the title screen and extra time through a rewarded video. It
/// also sizes the camera and the background when the scene starts, and holds the speeds the board reads.
/// </summary>
public sealed partial class GameController : SingletonComponent<GameController>
{
    public const string HighScoreKey = "match3-highscore";
    public const int StartGoalScore = 50;
    public const float RoundSeconds = 120f;
    public const float ExtraTimeSeconds = 120f;

    private const float MenuGemHoldFactor = 3f;
    private const float MenuGemReferenceWidth = 7f;

    private const GameState DefaultState = GameState.Menu;

    public static GameState state = DefaultState;

    private static readonly bool _resetRegistered = ProcessState.Register(() => state = DefaultState);

    /// <summary>The running menu-gem sequence, or null.</summary>
    public Sequence? changeGem;

    /// <summary>The running game-over sequence, or null; also keeps a second one from starting.</summary>
    public Sequence? gameOver;

    /// <summary>World units visible across the screen.</summary>
    public float cameraWidth = 7f;

    /// <summary>When set, <see cref="cameraWidth"/> is worked out from the screen and the board (<see cref="PlayfieldLayout"/>) when the scene starts and when the view changes shape.</summary>
    public bool autoCameraWidth;

    public GameObject? bg;
    public GameObject? gemMenu;

    /// <summary>The decorative gem of the title screen, found on <see cref="gemMenu"/> when the scene starts.</summary>
    public BaseGem? gem;

    /// <summary>World units per second of a swap.</summary>
    public float swapSpeed;

    /// <summary>World units per second of falling, refilling, shuffling and clearing moves.</summary>
    public float fallSpeed;

    /// <summary>Re-roll gems while a new board is filled so that it starts without a line.</summary>
    public bool preventInitialMatches;

    public int _score;
    public int _currentGoalScore;
    public float _timeLeft;

    /// <summary>Keeps the settings asset loaded, so that <see cref="SingletonAsset{T}.instance"/> finds it.</summary>
    public GameData? gameData;

    private static GameController registered =>
        instance ?? throw new InvalidOperationException("No game controller is registered in the scene.");

    public static int score
    {
        get => registered._score;
        set
        {
            GameController controller = registered;
            UIController.UpdateComboScore(value - controller._score, BoardController.matchCounter);
            controller._score = value;
            UIController.UpdateScore(controller._score);
            if (highscore < value)
                highscore = value;
        }
    }

    /// <summary>The best score, kept in the key-value store. Written without saving: the store is saved when a game with a new best ends, and when the program ends.</summary>
    public static int highscore
    {
        get => Prefs.GetInt(HighScoreKey, 0);
        set
        {
            Prefs.SetInt(HighScoreKey, value);
            UIController.UpdateHighScore(value);
        }
    }

    public static int currentGoalScore
    {
        get => registered._currentGoalScore;
        set
        {
            registered._currentGoalScore = value;
            UIController.UpdateGoalScore(value);
        }
    }

    /// <summary>Seconds on the clock; never negative.</summary>
    public static float timeLeft
    {
        get => registered._timeLeft;
        set
        {
            GameController controller = registered;
            controller._timeLeft = MathF.Max(value, 0f);
            UIController.UpdateTimeLeft(controller._timeLeft);
        }
    }

    /// <summary>The goal after <paramref name="goal"/>: two and a half times it, rounded down.</summary>
    public static int NextGoalScore(int goal) => goal + goal + goal / 2;

    protected override void Start()
    {
        Camera camera = Camera.main ?? throw new InvalidOperationException("The playing scene has no main camera.");
        FitView(camera);
        if (gemMenu is not null)
            gem = gemMenu.GetComponentInChildren<BaseGem>(includeInactive: true);
        UIController.ShowMainScreen();
        SoundController.PlayMusic(GameData.GetAudioClip("bgm"), 1f);
    }

    /// <summary>Starts (true) or hides (false) the title screen's decorative gem.</summary>
    public static void ShowGemMenu(bool show = true)
    {
        GameController controller = registered;
        if (show)
        {
            controller.changeGem = controller.StartSequence(controller.IEChangeGem());
        }
        else
        {
            controller.gem?.Matched(0f);
            if (controller.changeGem is { isRunning: true })
            {
                controller.StopSequence(controller.changeGem);
                controller.changeGem = null;
            }
        }
        if (SimpleSdkManager.instance is { isVip: true } && VipPanel.instance is VipPanel panel && panel.IsAlive())
            panel.gameObject.SetActive(true);
    }

    /// <summary>Asks the advertising layer for an extra-time video; without one nothing happens.</summary>
    public void PlayAd()
    {
        AdManager? ads = AdManager.instance;
        if (!ads.IsAlive())
        {
            Log.Debug("No advertising layer: no extra-time video.");
            return;
        }
        ads!.PlayReliveVideoAd(PlayFinish);
    }

    /// <summary>The close of the extra-time video: a reward adds time to the clock.</summary>
    public void PlayFinish(bool isReward)
    {
        if (isReward)
            timeLeft += ExtraTimeSeconds;
    }

    /// <summary>
    /// Sizes and places the camera, the background and the menu gem for the window's layout. Runs when the
    /// scene starts, and again whenever the window's shape or its chrome (status bar, panel, banner) moves the column.
    /// </summary>
    private void FitView(Camera camera)
    {
        _fittedAspect = camera.aspect;
        _fittedFrame = PlayfieldLayout.current;
        if (autoCameraWidth)
        {
            // The whole board, the HUD above it and the controls below must fit in any window shape: the view
            // shows the playfield's column where the layout put it, the board (the world's origin) at its centre.
            float perPixel = _fittedFrame.WorldPerPixel(PlayfieldLayout.ColumnWorldWidth(BoardController.width));
            if (perPixel > 0f)
            {
                cameraWidth = Screen.width * perPixel;
                Vector2 offset = (new Vector2(Screen.width, Screen.height) * 0.5f - _fittedFrame.column.center) * perPixel;
                Vector3 at = camera.transform.position;
                camera.transform.position = new Vector3(offset.x, offset.y, at.z);
            }
        }
        Miscellaneous.SetCameraOrthographicSizeByWidth(camera, cameraWidth);
        CoverViewWithBackground(camera);
        if (gemMenu is not null)
        {
            // Sized by the column, not the whole view: in a wide window it would grow over the title.
            float across = autoCameraWidth ? PlayfieldLayout.ColumnWorldWidth(BoardController.width) : cameraWidth;
            float scale = 2f * across / MenuGemReferenceWidth;
            gemMenu.transform.localScale = new Vector3(scale, scale, scale);
        }
    }

    private float _fittedAspect;
    private PlayfieldFrame _fittedFrame;

    /// <summary>Refits the view when the window's shape or its layout changed since the last fit.</summary>
    internal void FollowViewShape()
    {
        Camera? camera = Camera.main;
        if (camera is not null && (camera.aspect != _fittedAspect || PlayfieldLayout.current != _fittedFrame))
            FitView(camera);
    }

    private void CoverViewWithBackground(Camera camera)
    {
        Sprite? picture = bg?.GetComponent<SpriteRenderer>()?.sprite;
        if (picture is null)
            return;
        Vector2 size = picture.worldSize;
        float s = MathF.Max(cameraWidth / size.x, 2f * camera.orthographicSize / size.y);
        bg!.transform.localScale = new Vector3(s, s, s);
        // Centred on the view, which the layout may have moved off the board's centre.
        Vector3 view = camera.transform.position;
        bg.transform.position = new Vector3(view.x, view.y, bg.transform.position.z);
    }

    // The menu gem's two waits are the same every round: made once, not once a round.
    private readonly WaitForSecondsCache _menuGemHold = new();
    private readonly WaitForSecondsCache _menuGemVanish = new();

    /// <summary>
    /// The menu-gem sequence: shows a random kind, holds it three times as long as it takes to appear,
    /// lets it vanish, and goes on with a new kind. Each round goes on in the same running sequence
    /// (the one <see cref="changeGem"/> holds) rather than a new one, so that the title makes no
    /// sequence, wait or iterator per round.
    /// </summary>
    private IEnumerator IEChangeGem()
    {
        while (true)
        {
            gemMenu?.SetActive(true);
            BaseGem shown = gem ?? throw new InvalidOperationException("The title screen has no menu gem.");
            shown.SetType(GameData.RandomGem());
            float appearing = shown.Creating(0f);
            yield return _menuGemHold.For(MenuGemHoldFactor * appearing);

            float disappearing = shown.Matched(0f);
            yield return _menuGemVanish.For(disappearing);
        }
    }
}
