namespace Platform.Rendering;

/// <summary>
/// A picture to draw: the name of the image the backend draws (or a texture), its size in pixels
/// and how many pixels make one world unit. At scale 1 it covers width / pixelsPerUnit by
/// height / pixelsPerUnit world units around its pivot.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, float width, float height, float pixelsPerUnit = 100f, Vector2? normalizedPivot = null, Texture2D? texture = null)
    {
        if (width < 0f || height < 0f)
            throw new ArgumentOutOfRangeException(nameof(width), "A sprite cannot have a negative size.");
        if (pixelsPerUnit <= 0f)
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        this.name = name;
        rect = new Rect(0f, 0f, width, height);
        this.pixelsPerUnit = pixelsPerUnit;
        this.normalizedPivot = normalizedPivot ?? new Vector2(0.5f, 0.5f);
        this.texture = texture;
    }

    /// <summary>A sprite showing a whole texture, named after it.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f, Vector2? normalizedPivot = null) =>
        new(texture.name, texture.width, texture.height, pixelsPerUnit, normalizedPivot, texture);

    /// <summary>The picture's name, which the backend resolves to an image.</summary>
    public string name { get; }

    /// <summary>The picture's area in pixels.</summary>
    public Rect rect { get; }

    public float pixelsPerUnit { get; }

    /// <summary>The point the sprite is placed by: (0, 0) lower left, (0.5, 0.5) centre, (1, 1) upper right.</summary>
    public Vector2 normalizedPivot { get; }

    /// <summary>The pixels, when the sprite was made from a texture rather than named.</summary>
    public Texture2D? texture { get; }

    /// <summary>Width and height in world units at scale 1.</summary>
    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>The box the sprite covers at scale 1, relative to its pivot.</summary>
    public Bounds bounds
    {
        get
        {
            Vector2 size = worldSize;
            var centre = new Vector3((0.5f - normalizedPivot.x) * size.x, (0.5f - normalizedPivot.y) * size.y, 0f);
            return new Bounds(centre, new Vector3(size.x, size.y, 0f));
        }
    }

    public override string ToString() => name;
}
