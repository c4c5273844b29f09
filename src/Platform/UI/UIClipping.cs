namespace Platform.UI;

/// <summary>
/// Scroll views clip what lies inside their viewport to the viewport's rectangle. The backend
/// draws with this clip and the pointer only hits within it.
/// </summary>
public static class UIClipping
{
    /// <summary>The canvas rectangle an object is clipped to; false when nothing clips it.</summary>
    public static bool TryGetClipRect(GameObject target, out Rect clip)
    {
        clip = default;
        bool clipped = false;
        for (Transform? t = target.transform; t is not null; t = t.parent)
        {
            ScrollRect? scroll = t.gameObject.GetComponent<ScrollRect>();
            if (scroll is null || !scroll.enabled)
                continue;
            RectTransform viewport = scroll.viewport;
            if (!target.transform.IsChildOf(viewport.transform))
                continue;
            Rect area = viewport.canvasRect;
            clip = clipped ? Intersect(clip, area) : area;
            clipped = true;
        }
        return clipped;
    }

    /// <summary>True when nothing clips the object at that canvas point.</summary>
    public static bool IsVisibleAt(GameObject target, Vector2 canvasPoint) =>
        !TryGetClipRect(target, out Rect clip) || clip.Contains(canvasPoint);

    private static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.xMin, b.xMin), yMin = MathF.Max(a.yMin, b.yMin);
        float xMax = MathF.Min(a.xMax, b.xMax), yMax = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }
}
