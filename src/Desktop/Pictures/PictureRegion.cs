using Raylib_cs;

namespace Match3.Desktop.Pictures;

/// <summary>A picture: a texture and the rectangle of it that holds the picture (pixels, y down).</summary>
internal readonly record struct PictureRegion(Texture2D texture, Rectangle source)
{
    public static PictureRegion Whole(Texture2D texture) => new(texture, new Rectangle(0, 0, texture.Width, texture.Height));

    /// <summary>A picture whose texture is not made yet: drawing it draws nothing (raylib skips texture 0).</summary>
    public static PictureRegion NotYetPainted => default;
}
