using static Match3.Content.UiBuild;

namespace Match3.Content;

/// <summary>
/// The ad statistics panel's objects: a canvas of its own above the game's, and on it a dark,
/// nearly opaque card that the window's layout places (<see cref="PanelFitter"/>) under the status bar
/// or beside the playfield, never over it. The card has two forms. Wide, across the top: the
/// counts, the eCPM lines and the last report time on the left; the clock, the placement id, the
/// device and the two input fields on the right; the status line and the play button at the bottom.
/// Tall, beside the playfield: the same lines in one column, the clock first. Its width follows
/// the room it is given (<see cref="Lay"/>), so a narrow window gets narrower columns, not smaller text.
/// The children carry the names the panel looks up.
/// </summary>
public static class VipPanelContent
{
    public const string CanvasName = "VipCanvas";
    public const string PanelName = "VipPanel";
    public const string ListName = "List";

    public const string PlayCaption = "看广告";
    public const string AdIdPlaceholder = "广告位ID";
    public const string ChannelPlaceholder = "渠道名";

    /// <summary>Above the game's canvas and below full-window ads.</summary>
    public const int SortingOrder = 50;

    /// <summary>The size of the panel's lines in canvas units; no line of it is smaller.</summary>
    public const int LineSize = 22;

    private const float Padding = 12f;
    private const float RowPitch = 30f;
    private const float ColumnWidth = 344f;
    private const float ColumnGap = 8f;
    private const int WideRows = 8;
    private const int TallRows = 14;
    private const float ButtonWidth = 200f;

    /// <summary>The wide card at its natural size in canvas units: two columns and eight rows inside the padding.</summary>
    public static readonly Vector2 CardSize = new(2f * (Padding + ColumnWidth) + ColumnGap, 2f * Padding + WideRows * RowPitch);

    /// <summary>The tall card at its natural size in canvas units: one column of fourteen rows.</summary>
    public static readonly Vector2 TallCardSize = new(2f * Padding + ColumnWidth, 2f * Padding + TallRows * RowPitch);

    /// <summary>The narrowest the wide card is laid out, in canvas units: its columns still hold a count line and the clock.</summary>
    public const float LeastWideWidth = 520f;

    private static readonly Color _card = new(0.07f, 0.07f, 0.11f, 0.96f);
    private static readonly Color _ink = new(0.95f, 0.95f, 0.95f, 1f);
    private static readonly Color _quietInk = new(0.75f, 0.78f, 0.85f, 1f);
    private static readonly Color _statusInk = new(1f, 0.86f, 0.35f, 1f);
    private static readonly Color _fieldInk = new(0.12f, 0.12f, 0.16f, 1f);
    private static readonly Color _placeholderInk = new(0.55f, 0.55f, 0.6f, 1f);
    private static readonly Color _button = new(0.96f, 0.55f, 0.22f, 1f);

    /// <summary>Where a child lies in each form: its column and row in the wide card, its row in the tall one, and how many rows it takes.</summary>
    private readonly record struct Place(string path, int wideColumn, int wideRow, int tallRow, int rows, bool field = false, bool button = false, bool besideButton = false);

    private static readonly Place[] _places =
    [
        new(ListName + "/adCountText", 0, 0, 1, 1),
        new(ListName + "/adCountMonthText", 0, 1, 2, 1),
        new(ListName + "/ecpmText", 0, 2, 3, 1),
        new(ListName + "/ecpmTotalText", 0, 3, 4, 1),
        new(ListName + "/finishTimeText", 0, 4, 5, 2),
        new(ListName + "/currentTimeText", 1, 0, 0, 1),
        new("adIndexText", 1, 1, 7, 1),
        new("userIdText", 1, 2, 8, 2),
        new("adInput", 1, 4, 10, 1, field: true),
        new("channelInput", 1, 5, 11, 1, field: true),
        new("adStatusText", 0, 6, 12, 1, besideButton: true),
        new("adMessageText", 0, 7, 13, 1, besideButton: true),
        new("adButton", 1, 6, 12, 2, button: true),
    ];

    /// <summary>Builds the canvas with the card under <paramref name="parent"/> (or at the root) and returns the card, the panel's own object.</summary>
    public static GameObject Build(Transform? parent = null)
    {
        Canvas canvas = UiBuild.Canvas(CanvasName, PlayingScene.ReferenceResolution);
        canvas.sortingOrder = SortingOrder;
        if (parent is not null)
            canvas.transform.SetParent(parent, worldPositionStays: false);
        canvas.gameObject.AddComponent<PanelFitter>();

        var cardLayout = new Layout(Vector2.zero, Vector2.zero, Vector2.zero, Vector2.zero, CardSize);
        // The card is hit by the pointer, so a touch on it never reaches the gems under it.
        Transform card = Panel(canvas.transform, PanelName, cardLayout, _card).transform;

        Transform list = UiObject(card, ListName, Fill()).transform;
        Line(list, "adCountText");
        Line(list, "adCountMonthText");
        Line(list, "ecpmText");
        Line(list, "ecpmTotalText");
        Line(list, "finishTimeText", TextAnchor.UpperLeft);
        Line(list, "currentTimeText", color: _quietInk);

        Line(card, "adIndexText");
        Line(card, "userIdText", TextAnchor.UpperLeft, _quietInk);
        Field(card, "adInput", AdIdPlaceholder);
        Field(card, "channelInput", ChannelPlaceholder);

        Line(card, "adStatusText", size: 26, color: _statusInk);
        Line(card, "adMessageText", color: _quietInk);
        PlayButton(card);
        Lay(card, tall: false, CardSize.x);
        return card.gameObject;
    }

    /// <summary>The card's height in canvas units in the given form.</summary>
    public static float CardHeight(bool tall) => tall ? TallCardSize.y : CardSize.y;

    /// <summary>Lays the card out in its wide or tall form, <paramref name="width"/> canvas units across; its height is the form's.</summary>
    public static void Lay(Transform card, bool tall, float width)
    {
        if (card.gameObject.GetComponent<RectTransform>() is RectTransform own)
            own.sizeDelta = new Vector2(width, CardHeight(tall));
        float column = tall ? width - 2f * Padding : (width - 2f * Padding - ColumnGap) * 0.5f;
        foreach (Place place in _places)
        {
            if (card.Find(place.path)?.gameObject.GetComponent<RectTransform>() is not RectTransform rect)
                continue;
            float left = Padding + (tall ? 0f : place.wideColumn * (column + ColumnGap));
            int row = tall ? place.tallRow : place.wideRow;
            float cellWidth = column;
            Layout layout;
            if (place.button)
            {
                float button = MathF.Min(ButtonWidth, column * (tall ? 0.4f : 1f));
                layout = Cell(left + column - button, row, button, place.rows * RowPitch - 4f, inset: 2f);
            }
            else if (place.field)
            {
                layout = Cell(left, row, column, RowPitch - 2f, inset: 1f);
            }
            else
            {
                // In the tall card the status lines share their rows with the button.
                if (tall && place.besideButton)
                    cellWidth = column - MathF.Min(ButtonWidth, column * 0.4f) - ColumnGap;
                layout = Cell(left, row, cellWidth, place.rows * RowPitch);
            }
            layout.ApplyTo(rect);
        }
    }

    private static Text Line(Transform parent, string name, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null, int size = LineSize) =>
        PlainLabel(parent, name, string.Empty, size, Cell(0f, 0, ColumnWidth, RowPitch), alignment, color ?? _ink);

    private static void Field(Transform card, string name, string placeholder)
    {
        InputField field = TextInput(card, name, Cell(0f, 0, ColumnWidth, RowPitch - 2f, inset: 1f), LineSize, _fieldInk, _placeholderInk);
        ((Text)field.placeholder!).text = placeholder;
    }

    private static void PlayButton(Transform card)
    {
        Image face = Panel(card, "adButton", Cell(0f, 0, ButtonWidth, 2 * RowPitch - 4f, inset: 2f), _button);
        Button button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        PlainLabel(face.transform, "Label", PlayCaption, 28, Fill(), TextAnchor.MiddleCenter, _fieldInk); // dark on the orange face: white there reads at only about 2:1
    }

    /// <summary>A rectangle by its top-left corner: <paramref name="left"/> from the card's left edge, on row <paramref name="row"/> (moved down by <paramref name="inset"/>).</summary>
    private static Layout Cell(float left, int row, float width, float height, float inset = 0f) =>
        new(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(left, -(Padding + row * RowPitch + inset)), new Vector2(width, height));
}
