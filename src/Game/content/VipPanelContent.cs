using static Match3.Content.UiBuild;

namespace Match3.Content;

/// <summary>
/// The ad statistics panel's objects: a canvas of its own above the game's, and on it a dark,
/// nearly opaque card that the window's layout places (<see cref="PanelFitter"/>) under the status bar
/// or beside the playfield, never over it. Left column: the counts, the eCPM lines and the last report
/// time; right column: the clock, the placement id, the device and the two input fields; bottom
/// row: the status line and the play button. The children carry the names the panel looks up.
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

    private const float Padding = 12f;
    private const float RowPitch = 30f;
    private const int Rows = 8;
    private const float ColumnWidth = 344f;
    private const float ColumnGap = 8f;
    private const float RightColumn = Padding + ColumnWidth + ColumnGap;

    /// <summary>The card's size in canvas units: two columns and eight rows inside the padding.</summary>
    public static readonly Vector2 CardSize = new(2f * (Padding + ColumnWidth) + ColumnGap, 2f * Padding + Rows * RowPitch);
    private const float ButtonWidth = 200f;
    private const int LineSize = 22;

    private static readonly Color _card = new(0.07f, 0.07f, 0.11f, 0.96f);
    private static readonly Color _ink = new(0.95f, 0.95f, 0.95f, 1f);
    private static readonly Color _quietInk = new(0.75f, 0.78f, 0.85f, 1f);
    private static readonly Color _statusInk = new(1f, 0.86f, 0.35f, 1f);
    private static readonly Color _fieldInk = new(0.12f, 0.12f, 0.16f, 1f);
    private static readonly Color _placeholderInk = new(0.55f, 0.55f, 0.6f, 1f);
    private static readonly Color _button = new(0.96f, 0.55f, 0.22f, 1f);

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
        Line(list, "adCountText", Padding, 0, 1);
        Line(list, "adCountMonthText", Padding, 1, 1);
        Line(list, "ecpmText", Padding, 2, 1);
        Line(list, "ecpmTotalText", Padding, 3, 1);
        Line(list, "finishTimeText", Padding, 4, 2);
        Line(list, "currentTimeText", RightColumn, 0, 1, color: _quietInk);

        Line(card, "adIndexText", RightColumn, 1, 1);
        Line(card, "userIdText", RightColumn, 2, 2, size: 16, color: _quietInk);
        Field(card, "adInput", AdIdPlaceholder, 4);
        Field(card, "channelInput", ChannelPlaceholder, 5);

        Line(card, "adStatusText", Padding, 6, 1, size: 26, color: _statusInk);
        Line(card, "adMessageText", Padding, 7, 1, color: _quietInk);
        PlayButton(card);
        return card.gameObject;
    }

    private static Text Line(Transform parent, string name, float left, int row, int rows, int size = LineSize, Color? color = null) =>
        PlainLabel(parent, name, string.Empty, size, Cell(left, row, ColumnWidth, rows * RowPitch),
            rows > 1 ? TextAnchor.UpperLeft : TextAnchor.MiddleLeft, color ?? _ink);

    private static void Field(Transform card, string name, string placeholder, int row)
    {
        InputField field = TextInput(card, name, Cell(RightColumn, row, ColumnWidth, RowPitch - 2f, inset: 1f), 20, _fieldInk, _placeholderInk);
        ((Text)field.placeholder!).text = placeholder;
    }

    private static void PlayButton(Transform card)
    {
        Image face = Panel(card, "adButton", Cell(RightColumn + ColumnWidth - ButtonWidth, 6, ButtonWidth, 2 * RowPitch - 4f, inset: 2f), _button);
        Button button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        PlainLabel(face.transform, "Label", PlayCaption, 28, Fill(), TextAnchor.MiddleCenter, _fieldInk); // dark on the orange face: white there reads at only about 2:1
    }

    /// <summary>A rectangle by its top-left corner: <paramref name="left"/> from the card's left edge, on row <paramref name="row"/> (moved down by <paramref name="inset"/>).</summary>
    private static Layout Cell(float left, int row, float width, float height, float inset = 0f) =>
        new(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(left, -(Padding + row * RowPitch + inset)), new Vector2(width, height));
}
