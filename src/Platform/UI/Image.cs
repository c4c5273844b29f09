namespace Platform.UI;

/// <summary>A picture or a plain coloured rectangle filling its object's rectangle.</summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; none draws a rectangle of <see cref="Graphic.color"/>.</summary>
    public Sprite? sprite { get; set; }

    /// <summary>Keeps the picture's proportions inside the rectangle.</summary>
    public bool preserveAspect { get; set; }
}
