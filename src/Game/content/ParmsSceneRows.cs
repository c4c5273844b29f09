using static Match3.Content.UiBuild;

namespace Match3.Content;

/// <summary>
/// The row templates of the ad parameter scene, one row height each: a plain row (title and
/// description), a button row, a text-input row, a switch row and a row of three switches that
/// form a choice of one. Texts are empty; the scene's controller fills them.
/// </summary>
public static class ParmsSceneRows
{
    public const float RowHeight = 96f;
    private const int FontSize = 26;
    private const int ChoiceFontSize = 22;

    /// <summary>The smallest text of the screen, in canvas units.</summary>
    public const int SmallestFontSize = ChoiceFontSize;

    private static readonly Vector2 _choiceTrack = new(54f, 30f);
    private static readonly Vector2 _stackedChoiceTrack = new(44f, 24f);
    private const float Inset = 16f;
    private const float RowGap = 3f;

    public static readonly Color backdrop = new(0.90f, 0.92f, 0.95f, 1f);
    private static readonly Color _rowColour = Color.white;
    private static readonly Color _ink = new(0.13f, 0.15f, 0.20f, 1f);
    private static readonly Color _faint = new(0.18f, 0.20f, 0.25f, 1f); // 13:1 on the white rows: thin CJK strokes at small sizes still read
    private static readonly Color _buttonColour = new(0.72f, 0.22f, 0.17f, 1f); // white captions on it at better than 4.5:1
    private static readonly Color _fieldColour = new(0.93f, 0.94f, 0.96f, 1f);

    public static readonly Template item = new("Item", root =>
    {
        Row(root);
        Text(root, "Title", Band(0f, 0.45f), TextAnchor.MiddleLeft, _ink);
        Text(root, "Desc", Band(0.45f, 1f), TextAnchor.MiddleRight, _faint);
    });

    public static readonly Template itemBtn = new("ItemBtn", root =>
    {
        Row(root);
        Image face = Panel(root.transform, "Button", new Layout(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(320f, RowHeight - 24f)), _buttonColour);
        face.gameObject.AddComponent<Button>().targetGraphic = face;
        PlainLabel(face.transform, "Text", string.Empty, FontSize, Fill(), TextAnchor.MiddleCenter, Color.white);
    });

    public static readonly Template itemTitleInput = new("ItemTitleInput", root =>
    {
        Row(root);
        Text(root, "Text", Band(0f, 0.4f), TextAnchor.MiddleLeft, _ink);
        // A grey field shows where typing goes on the white row.
        InputField field = TextInput(root.transform, "InputField", Band(0.4f, 1f, vertical: 14f), FontSize, _ink, _faint);
        field.targetGraphic!.color = _fieldColour;
    });

    public static readonly Template itemToggle = new("ItemToggle", root =>
    {
        Row(root);
        Toggle toggle = Switch(root.transform, "Toggle", Band(0f, 1f), new Vector2(76f, 40f));
        PlainLabel(toggle.transform, "Label", string.Empty, FontSize, Fill(left: 96f), TextAnchor.MiddleLeft, _ink);
    });

    public static readonly Template itemToggleGroup3 = new("ItemToggleGroup3", root =>
    {
        Row(root);
        ToggleGroup group = root.AddComponent<ToggleGroup>();
        for (int k = 1; k <= 3; k++)
        {
            Toggle toggle = Switch(root.transform, "Toggle_" + k, Band(0f, 1f), _choiceTrack);
            toggle.group = group;
            PlainLabel(toggle.transform, "Label", string.Empty, ChoiceFontSize, Fill(left: _choiceTrack.x + 8f), TextAnchor.MiddleLeft, _ink);
        }
        LayChoices(root.transform, stacked: false);
    });

    /// <summary>
    /// Lays a row's three choices side by side (a third of the row each) or <paramref name="stacked"/>,
    /// one under the other across the whole row, with a smaller track, for a narrow screen.
    /// </summary>
    public static void LayChoices(Transform row, bool stacked)
    {
        for (int k = 1; k <= 3; k++)
        {
            if (row.Find("Toggle_" + k)?.gameObject.GetComponent<RectTransform>() is not RectTransform choice)
                continue;
            Layout place = stacked
                ? new Layout(new Vector2(0f, (3 - k) / 3f), new Vector2(1f, (4 - k) / 3f), new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero,
                    new Margins(Inset, k == 3 ? RowGap : 0f, Inset, 0f))
                : Band((k - 1) / 3f, k / 3f, inset: k == 1 ? Inset : 4f);
            place.ApplyTo(choice);
            Vector2 track = stacked ? _stackedChoiceTrack : _choiceTrack;
            if (row.Find("Toggle_" + k + "/Switch")?.gameObject.GetComponent<RectTransform>() is RectTransform trackRect)
                trackRect.sizeDelta = track;
            if (row.Find("Toggle_" + k + "/Label")?.gameObject.GetComponent<RectTransform>() is RectTransform label)
                Fill(left: track.x + 8f).ApplyTo(label);
        }
    }

    // A white band one row high, a little gap below it, that catches drags for the scroll view.
    private static void Row(GameObject root)
    {
        RectTransform rect = root.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(0f, RowHeight);
        Panel(root.transform, "Background", Fill(bottom: RowGap), _rowColour);
    }

    private static void Text(GameObject root, string name, Layout layout, TextAnchor alignment, Color colour) =>
        PlainLabel(root.transform, name, string.Empty, FontSize, layout, alignment, colour);

    /// <summary>A share of the row's width, from <paramref name="from"/> to <paramref name="to"/>, inset from the row's edges.</summary>
    private static Layout Band(float from, float to, float vertical = 0f, float inset = Inset) =>
        new(new Vector2(from, 0f), new Vector2(to, 1f), new Vector2(0.5f, 0.5f), Vector2.zero, Vector2.zero,
            new Margins(inset, vertical + RowGap, to >= 1f ? Inset : 4f, vertical));
}
