using Platform;

namespace Match3;

/// <summary>
/// The UI of the playing scene: the title screen (title, high score, play), the game screen (score
/// and goal, clock, last gain, message line, extra time) and a mute switch over both. Both screens
/// start hidden; the game controller shows the title when the scene starts.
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

    private static readonly Color _ink = new(0.24f, 0.16f, 0.10f, 1f);
    private static readonly Color _buttonColour = new(0.96f, 0.55f, 0.22f, 1f);
    private static readonly Color _captionColour = Color.white;

    public static void Build(GameController game)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var canvasObject = new GameObject(CanvasName);
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.referenceResolution = PlayingScene.ReferenceResolution;
        canvas.matchWidthOrHeight = 0.5f;
        _ = canvas.rectTransform;
        UIController ui = canvasObject.AddComponent<UIController>();

        ui.mainScreen = FadeablePanel(canvasObject.transform, MainScreenName);
        BuildMainScreen(ui, ui.mainScreen.transform, game);
        ui.gameScreen = FadeablePanel(canvasObject.transform, GameScreenName);
        BuildGameScreen(ui, ui.gameScreen.transform, game);
        BuildMuteToggle(canvasObject.transform);

        // Hidden until the first change shows one; building them active lets their widgets wake first.
        ui.mainScreen.gameObject.SetActive(false);
        ui.gameScreen.gameObject.SetActive(false);
    }

    private static void BuildMainScreen(UIController ui, Transform screen, GameController game)
    {
        Label(screen, "Title", Title, 72, Top(new Vector2(0f, -160f), new Vector2(640f, 120f)), pulses: false);
        ui.highscoreText = Label(screen, "HighScoreText", string.Empty, 36, Top(new Vector2(0f, -300f), new Vector2(640f, 60f)));
        Button play = CaptionedButton(screen, PlayButtonName, PlayCaption, Bottom(new Vector2(0f, 200f), new Vector2(320f, 110f)));
        play.onClick.AddPersistentListener(game.StartGame);
        SavedDataNotice.Build(screen);
    }

    private static void BuildGameScreen(UIController ui, Transform screen, GameController game)
    {
        // The score's parent carries its pulse, so score and goal line up as "1234/3125" across the centre.
        GameObject scoreBox = UiObject(screen, "Score", Top(new Vector2(-130f, -40f), new Vector2(260f, 80f)));
        Pulsing(scoreBox);
        ui.scoreText = Label(scoreBox.transform, "ScoreText", "0", 56, Fill(), TextAnchor.MiddleRight, pulses: false);
        ui.goalScoreText = Label(screen, "GoalScoreText", string.Empty, 56, Top(new Vector2(130f, -40f), new Vector2(260f, 80f)), TextAnchor.MiddleLeft);
        ui.timeLeftText = Label(screen, "TimeLeftText", string.Empty, 48, Top(new Vector2(0f, -130f), new Vector2(300f, 70f)));
        ui.comboScoreText = Label(screen, "ComboScoreText", string.Empty, 40, Top(new Vector2(-100f, -210f), new Vector2(200f, 60f)), TextAnchor.MiddleRight);
        ui.comboMultiplierText = Label(screen, "ComboMultiplierText", string.Empty, 40, Top(new Vector2(100f, -210f), new Vector2(200f, 60f)), TextAnchor.MiddleLeft, pulses: false);
        ui.msgText = Label(screen, "MsgText", string.Empty, 44, Bottom(new Vector2(0f, 260f), new Vector2(680f, 70f)));
        Button extraTime = CaptionedButton(screen, ExtraTimeButtonName, ExtraTimeCaption, Bottom(new Vector2(0f, 130f), new Vector2(300f, 90f)));
        extraTime.onClick.AddPersistentListener(game.PlayAd);
    }

    // Over both screens, so that sound can be switched off on the title as well as in a game.
    private static void BuildMuteToggle(Transform canvas)
    {
        GameObject toggleObject = UiObject(canvas, MuteToggleName, new Layout(Vector2.one, Vector2.one, new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(140f, 60f)));
        Image box = toggleObject.AddComponent<Image>();
        box.color = new Color(1f, 1f, 1f, 0.8f);
        Toggle toggle = toggleObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;

        GameObject markObject = UiObject(toggleObject.transform, "Checkmark", new Layout(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(40f, 40f)));
        Image mark = markObject.AddComponent<Image>();
        mark.color = _ink;
        mark.raycastTarget = false;
        toggle.graphic = mark;
        mark.enabled = false;

        Text caption = Label(toggleObject.transform, "Label", MuteCaption, 28, Fill(left: 56f), TextAnchor.MiddleLeft, pulses: false);
        caption.raycastTarget = false;
        toggle.onValueChanged.AddPersistentListener(static muted => SoundController.Mute(muted));
    }

    private static CanvasGroup FadeablePanel(Transform canvas, string name)
    {
        GameObject screen = UiObject(canvas, name, Fill());
        CanvasGroup group = screen.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        return group;
    }

    private static Button CaptionedButton(Transform parent, string name, string caption, Layout layout)
    {
        GameObject buttonObject = UiObject(parent, name, layout);
        Image face = buttonObject.AddComponent<Image>();
        face.color = _buttonColour;
        Button button = buttonObject.AddComponent<Button>();
        button.targetGraphic = face;

        Text label = Label(buttonObject.transform, "Label", caption, 44, Fill(bottom: CaptionRestOffset), pulses: false);
        label.color = _captionColour;
        label.raycastTarget = false;

        UiEx.Button effect = buttonObject.AddComponent<UiEx.Button>();
        effect.buttonName = label;
        button.onPointerDown.AddPersistentListener(effect.Pressed);
        button.onPointerUp.AddPersistentListener(effect.Released);
        return button;
    }

    private static Text Label(Transform parent, string name, string text, int fontSize, Layout layout, TextAnchor alignment = TextAnchor.MiddleCenter, bool pulses = true)
    {
        GameObject labelObject = UiObject(parent, name, layout);
        Text label = labelObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = _ink;
        label.raycastTarget = false;
        if (pulses)
            Pulsing(labelObject);
        return label;
    }

    private static void Pulsing(GameObject target) => target.AddComponent<Animator>().controller = PlayingSceneLabels.pulse;

    private static GameObject UiObject(Transform parent, string name, Layout layout)
    {
        var target = new GameObject(name);
        target.transform.SetParent(parent, worldPositionStays: false);
        RectTransform rect = target.AddComponent<RectTransform>();
        layout.ApplyTo(rect);
        return target;
    }

    /// <summary>Anchored to the top centre, the pivot at the top edge.</summary>
    private static Layout Top(Vector2 position, Vector2 size) => new(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), position, size);

    /// <summary>Anchored to the bottom centre, the pivot at the centre.</summary>
    private static Layout Bottom(Vector2 position, Vector2 size) => new(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), position, size);

    /// <summary>Fills the parent, less the margins.</summary>
    private static Layout Fill(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f) =>
        new(Vector2.zero, Vector2.one, new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero, new Margins(left, bottom, right, top));

    private readonly record struct Margins(float left, float bottom, float right, float top);

    private readonly record struct Layout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Margins? margins = null)
    {
        public void ApplyTo(RectTransform rect)
        {
            rect.anchorMin = anchorMin;
            rect.anchorMax = anchorMax;
            rect.pivot = pivot;
            if (margins is Margins m)
            {
                rect.offsetMin = new Vector2(m.left, m.bottom);
                rect.offsetMax = new Vector2(-m.right, -m.top);
                return;
            }
            rect.anchoredPosition = position;
            rect.sizeDelta = size;
        }
    }
}
