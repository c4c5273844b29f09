namespace Platform.Tests.UI;

/// <summary>Builds small UI trees for the widget tests: rectangles placed by their lower-left corner in the parent.</summary>
internal static class UITree
{
    public static Canvas NewCanvas(string name = "canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        _ = canvas.rectTransform;
        return canvas;
    }

    /// <summary>An object under <paramref name="parent"/> whose rectangle has its lower-left corner at (x, y) in the parent.</summary>
    public static GameObject NewNode(string name, Component parent, float x, float y, float width, float height)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.zero;
        rect.anchorMax = Vector2.zero;
        rect.pivot = Vector2.zero;
        rect.anchoredPosition = new Vector2(x, y);
        rect.sizeDelta = new Vector2(width, height);
        return go;
    }

    public static T NewWidget<T>(string name, Component parent, float x, float y, float width, float height) where T : Component, new() =>
        NewNode(name, parent, x, y, width, height).AddComponent<T>();
}
