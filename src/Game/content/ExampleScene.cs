/*
 * Builds a small menu screen entirely in code. GameContent registers Build as the builder of the
 * scene called Name; it sets up the camera, event system and shortcut, then one canvas carrying
 * the title and two buttons made by CaptionedButton. Nothing is kept in static fields between
 * builds, and the click listeners pass the canvas's own scene to GameOverlay.
 */
using static Match3.Content.UiBuild;

namespace Match3.Content;

/// <summary>
/// The small screen the ad parameter scene exits to: a title and two buttons, one back to the
/// game (the same game, when the parameter scene was opened over one) and one to the parameter scene again.
/// </summary>
public static class ExampleScene
{
    /// <summary>
    /// Taken from the script that exits here, so the name it uses and the name registered for this
    /// scene cannot drift apart.
    /// </summary>
    public const string Name = ParmsSceneScript.ExitSceneName;
    public const string CanvasName = "ExampleCanvas";
    public const string GameButtonName = "GameButton";
    public const string ParmsButtonName = "ParmsButton";

    public const string Title = "Example";
    public const string GameCaption = "Back to the game";
    public const string ParmsCaption = "Ad parameters";

    private static readonly Color _backdrop = new(0.90f, 0.92f, 0.95f, 1f);
    private static readonly Color _ink = new(0.13f, 0.15f, 0.20f, 1f);
    private static readonly Color _buttonColour = new(0.96f, 0.55f, 0.22f, 1f);

    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>().backgroundColor = _backdrop;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        ParmsShortcut.Build();

        Canvas canvas = Canvas(CanvasName, PlayingScene.ReferenceResolution);
        PlainLabel(canvas.transform, "Title", Title, 72, Top(new Vector2(0f, -200f), new Vector2(640f, 120f)), TextAnchor.MiddleCenter, _ink);
        // The lambda reads the canvas's scene when the click comes, not while the screen is being
        // built.
        CaptionedButton(canvas.transform, GameButtonName, GameCaption, new Vector2(0f, 0f)).onClick.AddPersistentListener(() => GameOverlay.BackToGame(canvas.gameObject.scene));
        CaptionedButton(canvas.transform, ParmsButtonName, ParmsCaption, new Vector2(0f, -160f)).onClick.AddPersistentListener(() => GameOverlay.LoadInPlaceOf(canvas.gameObject.scene, ParmsScene.Name));
    }

    /// <summary>
    /// Centre serves as both anchors and pivot, so fromCentre offsets the button's middle: at 110
    /// units high, offsets 0 and -160 leave a gap of 50.
    /// </summary>
    private static Button CaptionedButton(Transform parent, string name, string caption, Vector2 fromCentre)
    {
        var centre = new Vector2(0.5f, 0.5f);
        Image face = Panel(parent, name, new Layout(centre, centre, centre, fromCentre, new Vector2(480f, 110f)), _buttonColour);
        Button button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        PlainLabel(face.transform, "Label", caption, 40, Fill(), TextAnchor.MiddleCenter, Color.white);
        return button;
    }
}
