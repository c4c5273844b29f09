namespace Platform.UI;

/// <summary>How a canvas with a reference resolution is scaled to the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>By the screen's width, its height, or a mix of both (<see cref="Canvas.matchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,

    /// <summary>By whichever of width or height is tighter, so the whole reference area is always on the screen.</summary>
    Expand,

    /// <summary>By a factor the app sets (<see cref="Canvas.constantScaleFactor"/>), for layouts worked out elsewhere.</summary>
    ConstantPixelSize,
}
