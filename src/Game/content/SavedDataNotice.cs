
namespace Match3.Content;

/// <summary>
/// A line on the title screen, shown while saved data cannot be written (a read-only or full
/// disk, a data folder that is a file): the player learns that scores will not be kept.
/// </summary>
public sealed class SavedDataNotice : Component
{
    public const string Name = "SavedDataNotice";
    public const string Notice = "Scores will not be kept: the game cannot save.";

    public Text? label;

    /// <summary>The strip behind the text, shown only with it.</summary>
    public Image? strip;

    /// <summary>Adds the notice near the bottom edge of <paramref name="screen"/>.</summary>
    public static SavedDataNotice Build(Transform screen)
    {
        // A dark red strip under white text, laid before the text: the warning reads at better than 4.5:1 on any backdrop.
        var stripObject = new GameObject(Name + "Strip");
        stripObject.transform.SetParent(screen, worldPositionStays: false);
        RectTransform stripRect = stripObject.AddComponent<RectTransform>();
        stripRect.anchorMin = stripRect.anchorMax = new Vector2(0.5f, 0f);
        stripRect.pivot = new Vector2(0.5f, 0.5f);
        stripRect.anchoredPosition = new Vector2(0f, 90f);
        stripRect.sizeDelta = new Vector2(680f, 50f);
        Image strip = stripObject.AddComponent<Image>();
        strip.color = new Color(0.55f, 0.05f, 0.03f, 1f);
        strip.raycastTarget = false;
        strip.enabled = false;

        var noticeObject = new GameObject(Name);
        noticeObject.transform.SetParent(screen, worldPositionStays: false);
        RectTransform rect = noticeObject.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0f);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = new Vector2(0f, 90f);
        rect.sizeDelta = new Vector2(680f, 50f);
        Text text = noticeObject.AddComponent<Text>();
        text.fontSize = 26;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;
        SavedDataNotice notice = noticeObject.AddComponent<SavedDataNotice>();
        notice.label = text;
        notice.strip = strip;
        return notice;
    }

    // Every frame: a save can start failing at any time (the disk fills during a game).
    protected override void Update()
    {
        bool shown = Prefs.store.writeProblem is not null;
        if (label is not null)
            label.text = shown ? Notice : string.Empty;
        if (strip is not null)
            strip.enabled = shown;
    }
}
