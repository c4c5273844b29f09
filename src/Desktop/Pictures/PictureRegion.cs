using Raylib_cs;

namespace Match3.Desktop.Pictures;

/// <summary>
/// A picture: a texture and the rectangle of it that holds the picture (pixels, y down), and
/// whether every pixel of it is fully opaque (then it may be drawn without blending).
/// </summary>
internal readonly record struct PictureRegion(Texture2D texture, Rectangle source, bool opaque = false)
{
    public static PictureRegion Whole(Texture2D texture, bool opaque = false) => new(texture, new Rectangle(0, 0, texture.Width, texture.Height), opaque);

    /// <summary>A picture whose texture is not made yet: drawing it draws nothing (raylib skips texture 0).</summary>
    public static PictureRegion NotYetPainted => default;
}
