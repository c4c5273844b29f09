namespace Platform.UI;

/// <summary>
/// A scrolling container: the <see cref="content"/> rectangle slides inside the
/// <see cref="viewport"/> (this object's rectangle unless set), which clips it. Dragging on it or
/// turning the mouse wheel over it scrolls; scrolling stops at the content's edges.
/// <see cref="verticalNormalizedPosition"/> is 1 with the content's top at the viewport's top and
/// 0 with its bottom at the viewport's bottom.
/// </summary>
public sealed class ScrollRect : Component
{
    private RectTransform? _viewport;

    public RectTransform? content { get; set; }

    public RectTransform viewport
    {
        get => _viewport.IsAlive() ? _viewport! : GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
        set => _viewport = value;
    }

    public bool vertical { get; set; } = true;

    public bool horizontal { get; set; }

    /// <summary>Canvas units scrolled per step of the mouse wheel.</summary>
    public float scrollSensitivity { get; set; } = 20f;

    /// <summary>Raised with the normalized position after every scroll that moved the content.</summary>
    public UIEvent<Vector2> onValueChanged { get; } = new();

    public float verticalNormalizedPosition
    {
        get => GetNormalized(axis: 1);
        set => SetNormalized(axis: 1, value);
    }

    /// <summary>0 with the content's left edge at the viewport's left, 1 with its right edge at the viewport's right.</summary>
    public float horizontalNormalizedPosition
    {
        get => GetNormalized(axis: 0);
        set => SetNormalized(axis: 0, value);
    }

    public Vector2 normalizedPosition => new(horizontalNormalizedPosition, verticalNormalizedPosition);

    /// <summary>Moves the content by canvas units (positive y moves it up, showing what lies below), within its edges.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (content is null)
            return;
        Vector2 before = content.anchoredPosition;
        Vector2 moved = before;
        if (horizontal)
            moved.x += delta.x;
        if (vertical)
            moved.y += delta.y;
        content.anchoredPosition = moved;
        Clamp(axis: 0);
        Clamp(axis: 1);
        if (content.anchoredPosition != before)
            onValueChanged.Invoke(normalizedPosition);
    }

    private float GetNormalized(int axis)
    {
        if (content is null)
            return axis == 1 ? 1f : 0f;
        Rect view = viewport.canvasRect, area = content.canvasRect;
        float hidden = Size(area, axis) - Size(view, axis);
        if (hidden <= 0f)
            return axis == 1 ? 1f : 0f;
        return (Min(view, axis) - Min(area, axis)) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null)
            return;
        Vector2 before = content.anchoredPosition;
        Place(axis, Mathx.Clamp01(value));
        if (content.anchoredPosition != before)
            onValueChanged.Invoke(normalizedPosition);
    }

    private void Clamp(int axis)
    {
        Rect view = viewport.canvasRect, area = content!.canvasRect;
        float hidden = Size(area, axis) - Size(view, axis);
        float position = hidden <= 0f ? (axis == 1 ? 1f : 0f) : (Min(view, axis) - Min(area, axis)) / hidden;
        if (hidden <= 0f || position < 0f || position > 1f)
            Place(axis, Mathx.Clamp01(position));
    }

    // Slides the content so that the given share of its hidden part lies below (or left of) the viewport.
    private void Place(int axis, float normalized)
    {
        Rect view = viewport.canvasRect, area = content!.canvasRect;
        float hidden = Size(area, axis) - Size(view, axis);
        float wantedMin = hidden <= 0f
            ? (axis == 1 ? Min(view, axis) + Size(view, axis) - Size(area, axis) : Min(view, axis))
            : Min(view, axis) - normalized * hidden;
        float shift = wantedMin - Min(area, axis);
        Vector2 position = content.anchoredPosition;
        if (axis == 0)
            position.x += shift;
        else
            position.y += shift;
        content.anchoredPosition = position;
    }

    private static float Min(Rect r, int axis) => axis == 0 ? r.x : r.y;

    private static float Size(Rect r, int axis) => axis == 0 ? r.width : r.height;
}
