using static Match3.Content.UiBuild;

namespace Match3.Content;

/// <summary>
/// The tester's ad parameter scene: a backdrop, an event system, and on a canvas a scroll view
/// whose content "Content" holds the rows that <see cref="ParmsSceneScript"/> builds from the row
/// templates of <see cref="ParmsSceneRows"/>. The wheel and a drag scroll it; <see cref="ParmsFitter"/>
/// scales it with the window.
/// </summary>
public static class ParmsScene
{
    public const string Name = "ParmsScene";
    public const string CanvasName = "ParmsCanvas";
    public const string ScrollViewName = "ScrollView";

    private const float Margin = 16f;

    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>().backgroundColor = ParmsSceneRows.backdrop;
        new GameObject("EventSystem").AddComponent<EventSystem>();

        Canvas canvas = Canvas(CanvasName, PlayingScene.ReferenceResolution);
        ScrollRect scroll = ScrollView(canvas.transform, ScrollViewName, Fill(Margin, Margin, Margin, Margin), ParmsSceneScript.ContentName, ParmsSceneRows.backdrop, out _);
        scroll.scrollSensitivity = ParmsSceneRows.RowHeight;

        canvas.gameObject.AddComponent<ParmsFitter>();

        ParmsSceneScript script = canvas.gameObject.AddComponent<ParmsSceneScript>();
        script.item = ParmsSceneRows.item;
        script.itemBtn = ParmsSceneRows.itemBtn;
        script.itemTitleInput = ParmsSceneRows.itemTitleInput;
        script.itemToggle = ParmsSceneRows.itemToggle;
        script.itemToggleGroup3 = ParmsSceneRows.itemToggleGroup3;
    }
}
