namespace Platform.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle, in canvas units (y up). The anchors
/// (0..1 of the parent's rectangle) mark a reference area; <see cref="offsetMin"/> and
/// <see cref="offsetMax"/> are the distances of the lower-left and upper-right corners from the
/// lower-left and upper-right anchors. <see cref="anchoredPosition"/> and <see cref="sizeDelta"/>
/// say the same another way: the pivot's distance from the anchors, and how much bigger the
/// rectangle is than the anchors' area. A root canvas's rectangle is the whole canvas; an object
/// without a UI parent lies in the screen. The transform's own position and scale play no part.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that <see cref="anchoredPosition"/> places: (0, 0) lower left, (0.5, 0.5) centre.</summary>
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 anchoredPosition { get; set; }

    public Vector2 sizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The lower-left corner's offset from the lower-left anchor. Setting it keeps the upper-right corner in place.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - Mul(sizeDelta, pivot);
        set => SetOffsets(value, offsetMax);
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor. Setting it keeps the lower-left corner in place.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + Mul(sizeDelta, Vector2.one - pivot);
        set => SetOffsets(offsetMin, value);
    }

    /// <summary>The rectangle around the pivot: x and y are the lower-left corner's distance from it.</summary>
    public Rect rect
    {
        get
        {
            Rect area = canvasRect;
            return new Rect(-pivot.x * area.width, -pivot.y * area.height, area.width, area.height);
        }
    }

    /// <summary>The rectangle in its canvas, from the canvas's lower-left corner.</summary>
    public Rect canvasRect
    {
        get
        {
            Canvas? canvas = GetComponent<Canvas>();
            if (canvas is not null && canvas.isRootCanvas)
                return new Rect(0f, 0f, canvas.size.x, canvas.size.y);
            return CanvasRectWithin(parentRect);
        }
    }

    /// <summary>
    /// The rectangle in its canvas given its parent's (the nearest UI ancestor's) rectangle: what
    /// <see cref="canvasRect"/> gives for any but a root canvas, without asking each ancestor in
    /// turn, for a walk down the tree that already has the parent's.
    /// </summary>
    public Rect CanvasRectWithin(Rect parent)
    {
        Vector2 lower = parent.min + Mul(parent.size, anchorMin) + offsetMin;
        Vector2 upper = parent.min + Mul(parent.size, anchorMax) + offsetMax;
        return Rect.MinMaxRect(lower.x, lower.y, upper.x, upper.y);
    }

    /// <summary>The rectangle on the screen, in pixels from the lower-left corner.</summary>
    public Rect screenRect
    {
        get
        {
            Rect area = canvasRect;
            float scale = GetComponentInParent<Canvas>()?.rootCanvas.scaleFactor ?? 1f;
            return new Rect(area.x * scale, area.y * scale, area.width * scale, area.height * scale);
        }
    }

    /// <summary>The nearest UI ancestor's rectangle.</summary>
    public RectTransform? parentRectTransform => transform.parent?.gameObject.GetComponentInParent<RectTransform>();

    /// <summary>Sets the size along both axes, keeping the anchors and the pivot where they are.</summary>
    public void SetSize(Vector2 size)
    {
        Rect parent = parentRect;
        Vector2 anchorArea = Mul(parent.size, anchorMax - anchorMin);
        sizeDelta = size - anchorArea;
    }

    /// <summary>Stretches to fill the parent, with optional margins.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.zero;
        anchorMax = Vector2.one;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>True when a canvas point lies in the rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint) => canvasRect.Contains(canvasPoint);

    private Rect parentRect
    {
        get
        {
            RectTransform? parent = parentRectTransform;
            return parent is not null ? parent.canvasRect : new Rect(0f, 0f, Screen.width, Screen.height);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        Vector2 size = max - min;
        sizeDelta = size;
        anchoredPosition = min + Mul(size, pivot);
    }

    private static Vector2 Mul(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);
}
