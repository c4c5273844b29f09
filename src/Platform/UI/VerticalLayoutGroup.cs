namespace Platform.UI;

/// <summary>
/// Lays out its children as rows from the top down: each active child with a rectangle is
/// stretched across the width (less the padding) and placed below the one before, keeping its own
/// height, with <see cref="spacing"/> between rows. It lays out every frame, so rows added or
/// switched on show in place in the frame they appear; <see cref="LayoutNow"/> does it at once.
/// The container's own size is left to its owner (see <see cref="rowsHeight"/>).
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    public float spacing { get; set; }

    public float paddingLeft { get; set; }

    public float paddingRight { get; set; }

    public float paddingTop { get; set; }

    /// <summary>The height the rows take from the top edge: padding, rows and the spacing between them.</summary>
    public float rowsHeight { get; private set; }

    public void LayoutNow()
    {
        float y = paddingTop;
        int placed = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            GameObject child = transform.GetChild(i).gameObject;
            RectTransform? row = child.GetComponent<RectTransform>();
            if (row is null || !child.activeSelf || child.isDestroyed)
                continue;
            if (placed > 0)
                y += spacing;
            float height = row.canvasRect.height;
            row.anchorMin = new Vector2(0f, 1f);
            row.anchorMax = new Vector2(1f, 1f);
            row.pivot = new Vector2(0.5f, 1f);
            row.sizeDelta = new Vector2(-(paddingLeft + paddingRight), height);
            row.anchoredPosition = new Vector2((paddingLeft - paddingRight) * 0.5f, -y);
            y += height;
            placed++;
        }
        rowsHeight = y;
    }

    protected override void Update() => LayoutNow();
}
