namespace Platform.UI;

/// <summary>
/// The root of a UI tree. Its widgets are laid out in canvas units: with a
/// <see cref="referenceResolution"/>, the canvas keeps about that size whatever the screen
/// (scaled to match the width, the height or between them); without one, a canvas unit is a
/// pixel. Canvases draw and take pointer presses by <see cref="sortingOrder"/> (higher on top),
/// then in the order they were switched on. A canvas inside another is part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> _enabled = [];
    private static readonly Comparison<Canvas> _drawOrder = CompareDrawOrder;
    private static long _nextEnableStamp;
    private static readonly bool _resetRegistered = ProcessState.Register(ResetAll);

    private long _enableStamp;

    public int sortingOrder { get; set; }

    /// <summary>The layout size the canvas was designed for; zero for one canvas unit per pixel.</summary>
    public Vector2 referenceResolution { get; set; }

    /// <summary>0 scales the canvas to the screen's width, 1 to its height; between them mixes both.</summary>
    public float matchWidthOrHeight { get; set; }

    /// <summary>How the reference resolution is fitted to the screen.</summary>
    public CanvasScaleMode scaleMode { get; set; }

    /// <summary>Screen pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>; other modes ignore it.</summary>
    public float constantScaleFactor { get; set; } = 1f;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            if (scaleMode == CanvasScaleMode.ConstantPixelSize)
                return constantScaleFactor > 0f ? constantScaleFactor : 1f;
            if (referenceResolution.x <= 0f || referenceResolution.y <= 0f)
                return 1f;
            if (scaleMode == CanvasScaleMode.Expand)
                return MathF.Min(Screen.width / referenceResolution.x, Screen.height / referenceResolution.y);
            float byWidth = MathF.Log(Screen.width / referenceResolution.x);
            float byHeight = MathF.Log(Screen.height / referenceResolution.y);
            return MathF.Exp(byWidth + (byHeight - byWidth) * Mathx.Clamp01(matchWidthOrHeight));
        }
    }

    /// <summary>The canvas's size in canvas units: the screen divided by the scale factor.</summary>
    public Vector2 size
    {
        get
        {
            float scale = scaleFactor;
            return new Vector2(Screen.width / scale, Screen.height / scale);
        }
    }

    /// <summary>True when no canvas lies above this one.</summary>
    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The outermost canvas this one belongs to.</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas root = this;
            for (Canvas? up = this; up is not null; up = up.transform.parent?.gameObject.GetComponentInParent<Canvas>())
                root = up;
            return root;
        }
    }

    /// <summary>The canvas's own rectangle; added when missing.</summary>
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public Vector2 ScreenToCanvasPoint(Vector2 screen) => screen / scaleFactor;

    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint) => canvasPoint * scaleFactor;

    /// <summary>
    /// Fills <paramref name="into"/> with this canvas's graphics in the order to draw them (parents
    /// before children, earlier siblings before later ones). Left out: switched-off graphics, inactive
    /// objects, and whatever lies under a group whose alpha is 0. Draw each in its
    /// <see cref="RectTransform.screenRect"/> with its <see cref="Graphic.effectiveAlpha"/>, clipped by
    /// <see cref="UIClipping.TryGetClipRect"/>.
    /// </summary>
    public void GetGraphics(List<Graphic> into)
    {
        into.Clear();
        GatherGraphics(transform, into);
    }

    private static void GatherGraphics(Transform node, List<Graphic> into)
    {
        GameObject target = node.gameObject;
        if (!target.activeSelf || target.isDestroyed)
            return;
        CanvasGroup? group = target.GetComponent<CanvasGroup>();
        if (group is not null && group.enabled && group.alpha <= 0f)
            return;
        Graphic? graphic = target.GetComponent<Graphic>();
        if (graphic is not null && graphic.enabled)
            into.Add(graphic);
        for (int i = 0; i < node.childCount; i++)
            GatherGraphics(node.GetChild(i), into);
    }

    /// <summary>Fills <paramref name="into"/> with the root canvases to draw, bottom first.</summary>
    public static void GetDrawOrder(List<Canvas> into)
    {
        into.Clear();
        foreach (Canvas canvas in _enabled)
            if (canvas.isActiveAndEnabled && canvas.isRootCanvas)
                into.Add(canvas);
        into.Sort(_drawOrder);
    }

    private static int CompareDrawOrder(Canvas a, Canvas b)
    {
        int byOrder = a.sortingOrder.CompareTo(b.sortingOrder);
        return byOrder != 0 ? byOrder : a._enableStamp.CompareTo(b._enableStamp);
    }

    protected override void OnEnable()
    {
        _enableStamp = ++_nextEnableStamp;
        _enabled.Add(this);
    }

    protected override void OnDisable() => _enabled.Remove(this);

    private static void ResetAll()
    {
        _enabled.Clear();
        _nextEnableStamp = default;
    }
}
