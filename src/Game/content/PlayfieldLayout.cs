using Platform;

namespace Match3;

/// <summary>
/// Where the playfield lies in a window of any shape, worked out in this one place. The playfield is
/// a portrait column of the reference shape (<see cref="ColumnSize"/> canvas units, 9:16): the board
/// across its middle, the HUD in the band above, the controls in the band below. The column is
/// fitted to whichever of the window's width or height is tighter and centred; in a wide window the
/// background shows beside it, in a narrow tall one above and below. The canvas scales by the same
/// rule (<see cref="CanvasScaleMode.Expand"/>), so the board and the HUD always keep their places
/// relative to each other.
/// </summary>
public static class PlayfieldLayout
{
    /// <summary>The column in canvas units: the canvas's reference resolution.</summary>
    public static readonly Vector2 ColumnSize = PlayingScene.ReferenceResolution;

    /// <summary>Width over height of the column.</summary>
    public static float columnAspect => ColumnSize.x / ColumnSize.y;

    /// <summary>
    /// The column's width in world units: the board with a margin of the column's aspect on each side
    /// (7.125 units for six columns).
    /// </summary>
    public static float ColumnWorldWidth(int boardWidth) => boardWidth + 2f * columnAspect;

    /// <summary>World units visible across a view of this aspect, so that the whole column fits in it.</summary>
    public static float CameraWidth(float aspect, int boardWidth) =>
        ColumnWorldWidth(boardWidth) * MathF.Max(1f, aspect / columnAspect);

    /// <summary>Lays a UI rectangle over the column: the canvas's full height, the column's width, centred.</summary>
    public static void PlaceColumn(RectTransform rect)
    {
        rect.anchorMin = new Vector2(0.5f, 0f);
        rect.anchorMax = new Vector2(0.5f, 1f);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = Vector2.zero;
        rect.sizeDelta = new Vector2(ColumnSize.x, 0f);
    }
}
