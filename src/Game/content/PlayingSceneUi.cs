using static Match3.Content.UiBuild;

namespace Match3.Content;

/// <summary>
/// The UI of the playing scene: the title screen (title, high score, play), the game screen (score
/// and goal, clock, last gain, message line, extra time) and a mute switch over both. Both screens
/// start hidden; the game controller shows the title when the scene starts. M flips the mute switch;
/// Escape pauses a game behind the pause screen. A game's end shows its score over the board (<see cref="GameEnding"/>).
/// </summary>
public static class PlayingSceneUi
{
    public const string CanvasName = "Canvas";
    public const string MainScreenName = "MainScreen";
    public const string GameScreenName = "GameScreen";
    public const string PlayButtonName = "PlayButton";
    public const string ExtraTimeButtonName = "ExtraTimeButton";
    public const string MuteToggleName = "MuteToggle";

    public const string Title = "Match 3";
    public const string PlayCaption = "Play";
    public const string ExtraTimeCaption = "+2:00";
    public const string MuteCaption = "Mute";

    private const float CaptionRestOffset = 10f;

    private static readonly Color _ink = new(0.17f, 0.11f, 0.06f, 1f); // reads at better than 4.5:1 on the sky's lighter half
    private static readonly Color _buttonColour = new(0.96f, 0.55f, 0.22f, 1f);
    private static readonly Color _captionColour = _ink; // dark on the orange face: white there reads at only about 2.3:1

    public static void Build(GameController game)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var canvasObject = new GameObject(CanvasName);
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceResolution = PlayingScene.ReferenceResolution;
        _ = canvas.rectTransform;
        // Scaled and placed on the playfield's column, beside or under the window's chrome.
        canvasObject.AddComponent<ColumnFitter>();
        UIController ui = canvasObject.AddComponent<UIController>();

        ui.mainScreen = FadeablePanel(canvasObject.transform, MainScreenName);
        BuildMainScreen(ui, ui.mainScreen.transform, game);
        ui.gameScreen = FadeablePanel(canvasObject.transform, GameScreenName);
        GameObject extraTime = BuildGameScreen(ui, ui.gameScreen.transform, game);
        GameEndingUi.Build(canvasObject.transform, ui.mainScreen.transform, extraTime);
        Toggle muteSwitch = BuildMuteToggle(canvasObject.transform);
        canvasObject.AddComponent<MuteShortcut>().muteSwitch = muteSwitch;
        PauseScreenUi.Build(canvasObject.transform, muteSwitch);

        // Hidden until the first change shows one; building them active lets their widgets wake first.
        ui.mainScreen.gameObject.SetActive(false);
        ui.gameScreen.gameObject.SetActive(false);
    }

    // The screens lie in the playfield's column (PlayfieldLayout): texts in the band above the board,
    // or above the menu gem, and controls in the band below, each band 337 units of the 1280 high.
    private static void BuildMainScreen(UIController ui, Transform screen, GameController game)
    {
        Label(screen, "Title", Title, 72, Row(220f, new Vector2(640f, 110f)), pulses: false);
        ui.highscoreText = Label(screen, "HighScoreText", string.Empty, 36, Row(330f, new Vector2(640f, 56f)));
        Button play = CaptionedButton(screen, PlayButtonName, PlayCaption, Bottom(new Vector2(0f, 200f), new Vector2(320f, 110f)));
        play.onClick.AddPersistentListener(game.StartGame);
        SavedDataNotice.Build(screen);
    }

    private static GameObject BuildGameScreen(UIController ui, Transform screen, GameController game)
    {
        // Score and goal read as one "1234/3125" across the centre. A label pulses about its pivot, so
        // each of a pair is pivoted on its outer edge and grows away from the other; the rows are far
        // enough apart that two pulsing at once do not meet. The score's parent carries its pulse.
        GameObject scoreBox = UiObject(screen, "Score", Row(130f, new Vector2(300f, 68f), pivotX: 1f));
        Pulsing(scoreBox);
        ui.scoreText = Label(scoreBox.transform, "ScoreText", "0", 56, Fill(), TextAnchor.MiddleRight, pulses: false);
        ui.goalScoreText = Label(screen, "GoalScoreText", string.Empty, 56, Row(130f, new Vector2(300f, 68f), pivotX: 0f), TextAnchor.MiddleLeft);
        ui.timeLeftText = Label(screen, "TimeLeftText", string.Empty, 48, Row(212f, new Vector2(300f, 58f)));
        ui.comboScoreText = Label(screen, "ComboScoreText", string.Empty, 40, Row(280f, new Vector2(240f, 48f), pivotX: 1f), TextAnchor.MiddleRight);
        ui.comboMultiplierText = Label(screen, "ComboMultiplierText", string.Empty, 40, Row(280f, new Vector2(240f, 48f), pivotX: 0f), TextAnchor.MiddleLeft, pulses: false);
        ui.msgText = Label(screen, "MsgText", string.Empty, 44, Bottom(new Vector2(0f, 290f), new Vector2(680f, 53f)));
        ui.msgText.color = Color.white; // low on the screen the backdrop is deep blue, where the dark ink reads at only about 2:1
        // Its caption keeps its size: grown, it would run into the loading mark in the button's corner.
        Button extraTime = CaptionedButton(screen, ExtraTimeButtonName, ExtraTimeCaption, Bottom(new Vector2(0f, 150f), new Vector2(300f, 90f)), readableCaption: false);
        extraTime.onClick.AddPersistentListener(game.PlayAd);
        ExtraTimeReadiness.Attach(extraTime, (Image)extraTime.targetGraphic!);
        return extraTime.gameObject;
    }

    // Over both screens, so that sound can be switched off on the title as well as in a game; in the
    // top right corner of the playfield's column, above the HUD's rows; in a small column it grows
    // toward the centre to keep its caption readable.
    private static Toggle BuildMuteToggle(Transform canvas)
    {
        var size = new Vector2(170f, 60f);
        Toggle toggle = Switch(canvas, MuteToggleName, new Layout(Vector2.zero, Vector2.zero, Vector2.one, Vector2.zero, size), new Vector2(72f, 40f));
        PlayfieldLayout.PinToColumn(toggle.GetComponent<RectTransform>()!, Vector2.one, PlayfieldLayout.ColumnSize - new Vector2(20f, 20f), size);
        Text caption = Label(toggle.transform, "Label", MuteCaption, 28, Fill(left: 84f), TextAnchor.MiddleLeft, pulses: false, readable: false);
        caption.raycastTarget = false;
        ReadableSwitch readable = toggle.gameObject.AddComponent<ReadableSwitch>();
        readable.caption = caption;
        readable.track = toggle.transform.Find("Switch")?.gameObject.GetComponent<RectTransform>();
        toggle.onValueChanged.AddPersistentListener(static muted => SoundController.Mute(muted));
        return toggle;
    }

    private static CanvasGroup FadeablePanel(Transform canvas, string name)
    {
        GameObject screen = UiObject(canvas, name, Fill());
        PlayfieldLayout.PlaceColumn(screen.GetComponent<RectTransform>()!);
        CanvasGroup group = screen.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        return group;
    }

    private static Button CaptionedButton(Transform parent, string name, string caption, Layout layout, bool readableCaption = true)
    {
        GameObject buttonObject = UiObject(parent, name, layout);
        Image face = buttonObject.AddComponent<Image>();
        face.color = _buttonColour;
        Button button = buttonObject.AddComponent<Button>();
        button.targetGraphic = face;

        Text label = Label(buttonObject.transform, "Label", caption, 44, Fill(bottom: CaptionRestOffset), pulses: false, readable: readableCaption);
        label.color = _captionColour;
        label.raycastTarget = false;

        UiEx.Button effect = buttonObject.AddComponent<UiEx.Button>();
        effect.buttonName = label;
        button.onPointerDown.AddPersistentListener(effect.Pressed);
        button.onPointerUp.AddPersistentListener(effect.Released);
        return button;
    }

    private static Text Label(Transform parent, string name, string text, int fontSize, Layout layout, TextAnchor alignment = TextAnchor.MiddleCenter, bool pulses = true, bool readable = true)
    {
        Text label = PlainLabel(parent, name, text, fontSize, layout, alignment, _ink);
        if (readable)
            label.gameObject.AddComponent<ReadableLabel>();
        if (pulses)
            Pulsing(label.gameObject);
        return label;
    }

    private static void Pulsing(GameObject target) => target.AddComponent<Animator>().controller = PlayingSceneLabels.pulse;

    /// <summary>
    /// A row anchored to the top centre, its middle <paramref name="fromTop"/> below the top edge. The pivot (the
    /// point a pulse grows from) is the middle of the edge <paramref name="pivotX"/> names: 0 left, 0.5 centre, 1 right;
    /// that point lies on the centre line.
    /// </summary>
    private static Layout Row(float fromTop, Vector2 size, float pivotX = 0.5f) =>
        new(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(pivotX, 0.5f), new Vector2(0f, -fromTop), size);
}
