
namespace Match3.Content;

/// <summary>
/// One layout of the window, in screen pixels from the lower-left corner: the playfield's column
/// and, while the ad statistics panel is shown, the panel's card, its pixels per canvas unit and
/// whether the card takes its tall form (one column, beside the playfield) or its wide one.
/// </summary>
public readonly record struct PlayfieldFrame(Rect column, Rect panel, float panelScale, bool panelTall = false)
{
    /// <summary>Screen pixels per canvas unit of the game's canvas: the column's width over its width in units.</summary>
    public float canvasScale => column.width > 0f ? column.width / PlayfieldLayout.ColumnSize.x : 1f;

    /// <summary>World units per screen pixel, with the column showing <paramref name="columnWorldWidth"/> units across.</summary>
    public float WorldPerPixel(float columnWorldWidth) => column.width > 0f ? columnWorldWidth / column.width : 0f;
}
