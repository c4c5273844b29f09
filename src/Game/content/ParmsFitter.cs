
namespace Match3.Content;

/// <summary>
/// Scales the ad parameter screen with the window as the playfield is scaled (its canvas fitted to
/// the tighter of the window's width or height), never so small that its lines drop below
/// <see cref="LeastTextPixels"/>, and keeps its rows in a centred column no wider than
/// <see cref="MostWidth"/> canvas units. Where the column is too narrow for three choices side by
/// side, each row of choices stacks them, one under the other. Follows the window every frame.
/// </summary>
public sealed class ParmsFitter : Component
{
    /// <summary>The least height of the screen's smallest lines, in pixels.</summary>
    public const float LeastTextPixels = 12.5f;

    /// <summary>The widest the column of rows grows, in canvas units.</summary>
    public const float MostWidth = 1100f;

    /// <summary>Below this width in canvas units a row's three choices stack.</summary>
    public const float SideBySideWidth = 660f;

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
        float width = MathF.Min(Screen.width / scale - 2f * Margin, MostWidth);
        _scroll.anchorMin = new Vector2(0.5f, 0f);
        _scroll.anchorMax = new Vector2(0.5f, 1f);
        _scroll.pivot = new Vector2(0.5f, 0.5f);
        _scroll.anchoredPosition = Vector2.zero;
        _scroll.sizeDelta = new Vector2(width, -2f * Margin);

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
