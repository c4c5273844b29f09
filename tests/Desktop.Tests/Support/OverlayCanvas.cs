using Match3.Content;
using Platform.Objects;
using Platform.UI;

namespace Match3.Desktop.Tests.Support;

/// <summary>A plain panel over the whole window, on a canvas above the playing scene's, for tests that draw labels of their own.</summary>
internal static class OverlayCanvas
{
    /// <summary>Builds the canvas and its panel in <paramref name="color"/>; returns the panel, the parent of what the test adds.</summary>
    public static Platform.Objects.Transform Build(Platform.Mathematics.Color color)
    {
        var canvasObject = new GameObject("Overlay");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = 100;
        canvas.referenceResolution = PlayingScene.ReferenceResolution;
        canvas.matchWidthOrHeight = 0.5f;
        _ = canvas.rectTransform;

        var panel = new GameObject("Panel");
        panel.transform.SetParent(canvasObject.transform, worldPositionStays: false);
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<Platform.UI.Image>().color = color;
        return panel.transform;
    }
}
