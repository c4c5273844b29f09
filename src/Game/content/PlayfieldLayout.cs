using Platform.Ads;

namespace Match3.Content;

/// <summary>
/// Where the playfield lies in a window of any shape, worked out in this one place. The playfield is
/// a portrait column of the reference shape (<see cref="ColumnSize"/> canvas units, 9:16): the board
/// across its middle, the HUD in the band above, the controls in the band below. The window's chrome
/// takes its own strips first: the status bar at the top, a shown banner at the bottom, and the ad
/// statistics panel while it is shown. The column is fitted to whichever of the free area's width or
/// height is tighter and centred in it; the camera, the background and the canvas follow the same
/// <see cref="PlayfieldFrame"/>, so the board and the HUD always keep their places relative to each other.
/// </summary>
public static class PlayfieldLayout
{
    /// <summary>The column in canvas units: the canvas's reference resolution.</summary>
    public static readonly Vector2 ColumnSize = PlayingScene.ReferenceResolution;

    /// <summary>The share of the free height the panel takes when it lies across the top, where that shows its lines large enough.</summary>
    public const float PanelTopShare = 0.3f;

    /// <summary>The most of the free height the panel may take across the top to keep its lines readable.</summary>
    public const float PanelMostTopShare = 0.4f;

    /// <summary>The panel grows with the window up to this many pixels per canvas unit, no further.</summary>
    public const float PanelMaxScale = 1.25f;

    /// <summary>The least height of the panel's lines in pixels, in any window the game supports.</summary>
    public const float PanelLeastTextPixels = 12.5f;

    /// <summary>The height of the panel's lines in pixels above which it may lie beside the playfield rather than take the top.</summary>
    public const float PanelBesideTextPixels = 16f;

    /// <summary>The panel's least scale: its lines at <see cref="PanelLeastTextPixels"/>.</summary>
    public static float panelLeastScale => PanelLeastTextPixels / VipPanelContent.LineSize;

    /// <summary>
    /// Pixels kept clear between the panel and the column, below the panel across the top or beside it,
    /// so the HUD's top row (the mute switch) never meets the card's edge however small the column is drawn.
    /// </summary>
    public const float PanelGap = 8f;

    /// <summary>The narrowest window the game is laid out for, in pixels.</summary>
    public const float NarrowestWindow = 300f;

    /// <summary>Width over height of the column.</summary>
    public static float columnAspect => ColumnSize.x / ColumnSize.y;

    /// <summary>
    /// The column's width in world units: the board with a margin of the column's aspect on each side
    /// (7.125 units for six columns).
    /// </summary>
    public static float ColumnWorldWidth(int boardWidth) => boardWidth + 2f * columnAspect;

    /// <summary>The layout for the window as it is now: its size, the status bar, the panel and the banner on it.</summary>
    public static PlayfieldFrame current =>
        Fit(Screen.width, Screen.height, StatusBar.visible, panelShown, shownBanner);

    /// <summary>
    /// The layout of a window <paramref name="width"/> × <paramref name="height"/> pixels. The panel lies
    /// beside the full-size column where the room there shows it at least at its least scale (in wide
    /// windows), so that the board keeps its full size; else across the top, under the status bar, with
    /// the column below it.
    /// <paramref name="banner"/> is the shown banner's rectangle (top-left origin).
    /// </summary>
    public static PlayfieldFrame Fit(int width, int height, bool statusBar, bool panel, AdRect? banner = null)
    {
        float top = statusBar ? StatusBar.Height(height) : 0f;
        // A banner keeps the strip from its top edge down; one placed off the screen keeps nothing.
        float bottom = banner is AdRect b ? Mathx.Clamp(height - b.y, 0f, height - top) : 0f;
        var free = Rect.MinMaxRect(0f, bottom, width, height - top);
        if (!panel)
            return new PlayfieldFrame(FitColumn(free), default, 0f);

        Vector2 wide = VipPanelContent.CardSize;
        Vector2 tall = VipPanelContent.TallCardSize;
        float least = panelLeastScale;

        // Across the top: the wide card across the window, within its share of the height; in a narrow
        // window narrower than its natural width (and more of the height) rather than with smaller text.
        float topScale = MathF.Min(MathF.Min(free.height * PanelTopShare / wide.y, PanelMaxScale), MathF.Max(width / wide.x, least));
        if (topScale < least)
            topScale = MathF.Min(least, free.height * PanelMostTopShare / wide.y);
        topScale = MathF.Min(topScale, width / VipPanelContent.LeastWideWidth);

        // Beside the column: the form that shows larger in the room there.
        Rect beside = FitColumn(free);
        float room = (width - beside.width) * 0.5f - PanelGap;
        float tallScale = MathF.Min(MathF.Min(room / tall.x, free.height / tall.y), PanelMaxScale);
        float wideScale = MathF.Min(MathF.Min(room / wide.x, free.height / wide.y), PanelMaxScale);
        bool tallBeside = tallScale >= wideScale;
        float besideScale = MathF.Max(tallScale, wideScale);
        if (besideScale >= MathF.Min(topScale, PanelBesideTextPixels / VipPanelContent.LineSize))
        {
            Vector2 size = (tallBeside ? tall : wide) * besideScale;
            var right = new Rect(beside.xMax + PanelGap + (room - size.x) * 0.5f, free.yMax - size.y, size.x, size.y);
            return new PlayfieldFrame(beside, right, besideScale, tallBeside);
        }

        var strip = new Vector2(MathF.Min(width, wide.x * topScale), wide.y * topScale);
        var across = new Rect((width - strip.x) * 0.5f, free.yMax - strip.y, strip.x, strip.y);
        Rect below = FitColumn(Rect.MinMaxRect(free.xMin, free.yMin, free.xMax, MathF.Max(free.yMin, across.yMin - PanelGap)));
        return new PlayfieldFrame(below, across, topScale);
    }

    /// <summary>
    /// Fits the canvases and the view to the layout at once, for a change (the panel or a banner coming or
    /// going) in the middle of a frame, so that no frame is drawn with the old layout. The fitters also
    /// follow the layout every frame on their own.
    /// </summary>
    public static void Refit()
    {
        foreach (ColumnFitter fitter in GameObject.FindObjectsOfType<ColumnFitter>())
            fitter.Fit();
        foreach (PanelFitter fitter in GameObject.FindObjectsOfType<PanelFitter>())
            fitter.Fit();
        if (GameController.instance is GameController game && game.IsAlive())
            game.FollowViewShape();
    }

    /// <summary>The largest column of the reference shape in <paramref name="area"/>, centred in it.</summary>
    private static Rect FitColumn(Rect area)
    {
        float w = MathF.Max(0f, MathF.Min(area.width, area.height * columnAspect));
        float h = w / columnAspect;
        return new Rect(area.x + (area.width - w) * 0.5f, area.y + (area.height - h) * 0.5f, w, h);
    }

    private static bool panelShown => VipPanel.instance is VipPanel panel && panel.IsAlive() && panel.gameObject.activeInHierarchy;

    private static AdRect? shownBanner =>
        SimpleSdkManager.instance is SimpleSdkManager facade && facade.IsAlive() && facade.adsSdk is TobidSdk sdk
            ? sdk.tobidBanner?.shownRect
            : null;

    /// <summary>Lays a UI rectangle over the column: the column's size, its lower-left corner placed by a <see cref="ColumnFitter"/>.</summary>
    public static void PlaceColumn(RectTransform rect) =>
        PinToColumn(rect, Vector2.zero, Vector2.zero, ColumnSize);

    /// <summary>
    /// Lays a UI rectangle at a point of the column (canvas units from its lower-left corner), by its
    /// <paramref name="pivot"/>; the canvas's <see cref="ColumnFitter"/> keeps it there as the column moves.
    /// </summary>
    public static void PinToColumn(RectTransform rect, Vector2 pivot, Vector2 columnPoint, Vector2 size)
    {
        rect.anchorMin = Vector2.zero;
        rect.anchorMax = Vector2.zero;
        rect.pivot = pivot;
        rect.sizeDelta = size;
        rect.anchoredPosition = columnPoint;
        ColumnPin pin = rect.gameObject.GetComponent<ColumnPin>() ?? rect.gameObject.AddComponent<ColumnPin>();
        pin.columnPoint = columnPoint;
    }
}
