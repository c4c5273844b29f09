/*
 * Builds a hidden widget tree under the given canvas and wires it to a PauseScreen component,
 * which receives the clicks. Build makes the veil first, then the title and three buttons on it,
 * then the question card with its own two buttons, filling in the component's fields as the
 * widgets come into being. Button and Middle supply the shared look and the placing by offset from
 * the parent's centre.
 */
using static Match3.Content.UiBuild;

namespace Match3.Content;

/// <summary>
/// The pause screen's widgets: a dim veil over the whole canvas that takes every press (so nothing
/// under it acts), a title, resume, sound and quit controls, and the question asked before quitting.
/// Built last on the playing scene's canvas, so it lies over the game screen and the mute switch.
/// </summary>
public static class PauseScreenUi
{
    public const string Name = "PauseScreen";
    public const string ConfirmName = "ConfirmQuit";
    public const string ResumeButtonName = "ResumeButton";
    public const string SoundButtonName = "SoundButton";
    public const string QuitButtonName = "QuitButton";
    public const string ConfirmQuitButtonName = "ConfirmQuitButton";
    public const string ConfirmStayButtonName = "ConfirmStayButton";

    private static readonly Color _veil = new(0.10f, 0.07f, 0.05f, 0.90f);
    private static readonly Color _card = new(0.99f, 0.96f, 0.90f, 1f);
    private static readonly Color _ink = new(0.24f, 0.16f, 0.10f, 1f);
    private static readonly Color _face = new(0.70f, 0.31f, 0.05f, 1f); // white captions on it read at better than 4.5:1
    private static readonly Color _quietFace = new(0.30f, 0.25f, 0.22f, 1f);

    /// <summary>
    /// Meant to run once per canvas, since each call adds another veil and another PauseScreen.
    /// </summary>
    public static PauseScreen Build(Transform canvas, Toggle muteSwitch)
    {
        Image veil = Panel(canvas, Name, Fill(), _veil);
        Transform screen = veil.transform;
        // Goes on the canvas object rather than the veil, so hiding the veil does not deactivate
        // the object that holds it.
        PauseScreen pause = canvas.gameObject.AddComponent<PauseScreen>();
        pause.panel = veil.gameObject;
        pause.muteSwitch = muteSwitch;

        PlainLabel(screen, "Title", PauseScreen.Title, 80, Middle(300f, new Vector2(640f, 110f)), TextAnchor.MiddleCenter, Color.white);
        Button(screen, ResumeButtonName, PauseScreen.ResumeCaption, 120f, _face, out _).onClick.AddPersistentListener(pause.Resume);
        Button(screen, SoundButtonName, PauseScreen.SoundOnCaption, 0f, _quietFace, out Text soundCaption).onClick.AddPersistentListener(pause.FlipSound);
        pause.soundCaption = soundCaption;
        Button(screen, QuitButtonName, PauseScreen.QuitCaption, -120f, _quietFace, out _).onClick.AddPersistentListener(pause.AskQuit);

        // Comes after the three buttons so that it lies over them: the card reaches 210 units
        // above and below the centre, while they reach only 168 (120 + 96 / 2).
        Image card = Panel(screen, ConfirmName, Middle(0f, new Vector2(620f, 420f)), _card);
        PlainLabel(card.transform, "Question", PauseScreen.ConfirmQuestion, 52, Middle(130f, new Vector2(580f, 70f)), TextAnchor.MiddleCenter, _ink);
        PlainLabel(card.transform, "Detail", PauseScreen.ConfirmDetail, 30, Middle(60f, new Vector2(580f, 50f)), TextAnchor.MiddleCenter, _ink);
        Button(card.transform, ConfirmQuitButtonName, PauseScreen.ConfirmQuitCaption, -40f, _face, out _).onClick.AddPersistentListener(pause.ConfirmQuit);
        Button(card.transform, ConfirmStayButtonName, PauseScreen.ConfirmStayCaption, -150f, _quietFace, out _).onClick.AddPersistentListener(pause.KeepPlaying);
        pause.confirm = card.gameObject;

        // Switched off in its own right, so that showing the veil alone does not bring up the
        // question.
        card.gameObject.SetActive(false);
        veil.gameObject.SetActive(false);
        return pause;
    }

    /// <summary>
    /// Captions are white, so the face passed in must be dark. At 96 units high, buttons need
    /// offsets more than 96 apart to stay clear of each other.
    /// </summary>
    private static Button Button(Transform parent, string name, string caption, float fromCentre, Color face, out Text label)
    {
        Image image = Panel(parent, name, Middle(fromCentre, new Vector2(440f, 96f)), face);
        Button button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        label = PlainLabel(image.transform, "Label", caption, 40, Fill(), TextAnchor.MiddleCenter, Color.white);
        return button;
    }

    /// <summary>
    /// Anchors and pivot are all the centre, so the offset runs from the parent's middle to the
    /// box's middle, positive upwards: 120 with a height of 96 spans 72 to 168.
    /// </summary>
    private static Layout Middle(float fromCentre, Vector2 size)
    {
        var centre = new Vector2(0.5f, 0.5f);
        return new Layout(centre, centre, centre, new Vector2(0f, fromCentre), size);
    }
}
