using Platform;

namespace Match3;

/// <summary>
/// A line on the title screen, shown while saved data cannot be written (a read-only or full
/// disk, a data folder that is a file): the player learns that scores will not be kept.
/// </summary>
public sealed class SavedDataNotice : Component
{
    public const string Name = "SavedDataNotice";
    public const string Notice = "Scores will not be kept: the game cannot save.";

    public Text? label;

    /// <summary>Adds the notice near the bottom edge of <paramref name="screen"/>.</summary>
    public static SavedDataNotice Build(Transform screen)
    {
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
        text.color = new Color(0.62f, 0.06f, 0.04f, 1f);
        text.raycastTarget = false;
        SavedDataNotice notice = noticeObject.AddComponent<SavedDataNotice>();
        notice.label = text;
        return notice;
    }

    // Every frame: a save can start failing at any time (the disk fills during a game).
    protected override void Update()
    {
        if (label is not null)
            label.text = Prefs.store.writeProblem is null ? string.Empty : Notice;
    }
}
