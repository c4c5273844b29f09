
namespace Match3.Content;

/// <summary>
/// Scales the ad parameter screen with the window as the playfield is scaled (its canvas fitted to
/// the tighter of the window's width or height), never so small that its lines drop below
/// <see cref="LeastTextPixels"/>, and keeps its rows in a centred column no wider than
/// <see cref="MostWidth"/> canvas units. Where the column is too narrow for three choices side by
/// side, each row of choices stacks them, one under the other. The column's top is a header band
/// (<see cref="HeaderHeight"/>) above the rows, where the program puts the tester's tool button
/// (<see cref="ToolButton"/>), so it never covers a row. Follows the window every frame.
/// </summary>
public sealed class ParmsFitter : Component
{
    /// <summary>The least height of the screen's smallest lines, in pixels.</summary>
    public const float LeastTextPixels = 12.5f;

    /// <summary>The widest the column of rows grows, in canvas units.</summary>
    public const float MostWidth = 1100f;

    /// <summary>Below this width in canvas units a row's three choices stack.</summary>
    public const float SideBySideWidth = 660f;

    /// <summary>The band at the column's top kept for the tool button, above the rows, in canvas units.</summary>
    public const float HeaderHeight = 60f;

    /// <summary>The tool button's size in canvas units: at the header's top, at the column's right edge.</summary>
    public static readonly Vector2 ToolButtonSize = new(320f, 48f);

    /// <summary>The size of the tool button's caption in canvas units.</summary>
    public const int ToolCaptionSize = 24;

    private const float Margin = 16f;

    private Canvas? _canvas;
    private RectTransform? _scroll;
    private RectTransform? _content;
    private bool _stacked;
    private int _rowsLaid = -1;

    /// <summary>Screen pixels per canvas unit for a window <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static float Scale(int width, int height)
    {
        Vector2 reference = PlayingScene.ReferenceResolution;
        float fit = MathF.Min(width / reference.x, height / reference.y);
        return MathF.Max(fit, LeastTextPixels / ParmsSceneRows.SmallestFontSize);
    }

    /// <summary>The column's width in canvas units for a window <paramref name="width"/> pixels wide drawn at <paramref name="scale"/>.</summary>
    public static float ColumnWidth(int width, float scale) => MathF.Min(width / scale - 2f * Margin, MostWidth);

    /// <summary>
    /// Where the tool button lies in a window <paramref name="width"/> × <paramref name="height"/>, in
    /// screen pixels from the lower-left corner: in the header band, its right edge on the column's.
    /// </summary>
    public static Rect ToolButton(int width, int height)
    {
        float scale = Scale(width, height);
        float right = (width / scale + ColumnWidth(width, scale)) * 0.5f;
        float top = height / scale - Margin;
        Vector2 size = ToolButtonSize;
        return new Rect((right - size.x) * scale, (top - size.y) * scale, size.x * scale, size.y * scale);
    }

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    public void Fit()
    {
        _canvas ??= GetComponent<Canvas>();
        _scroll ??= transform.Find(ParmsScene.ScrollViewName)?.gameObject.GetComponent<RectTransform>();
        if (_canvas is null || _scroll is null)
            return;
        float scale = Scale(Screen.width, Screen.height);
        _canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        _canvas.constantScaleFactor = scale;
        float width = ColumnWidth(Screen.width, scale);
        _scroll.anchorMin = new Vector2(0.5f, 0f);
        _scroll.anchorMax = new Vector2(0.5f, 1f);
        _scroll.pivot = new Vector2(0.5f, 0.5f);
        _scroll.anchoredPosition = new Vector2(0f, -0.5f * HeaderHeight);
        _scroll.sizeDelta = new Vector2(width, -2f * Margin - HeaderHeight);

        _content ??= _scroll.transform.Find("Viewport/" + ParmsSceneScript.ContentName)?.gameObject.GetComponent<RectTransform>();
        if (_content is null)
            return;
        bool stacked = width < SideBySideWidth;
        int rows = _content.transform.childCount;
        if (stacked == _stacked && rows == _rowsLaid)
            return;
        for (int i = 0; i < rows; i++)
            if (_content.transform.GetChild(i).gameObject.GetComponent<ToggleGroup>() is not null)
                ParmsSceneRows.LayChoices(_content.transform.GetChild(i), stacked);
        _stacked = stacked;
        _rowsLaid = rows;
    }
}
