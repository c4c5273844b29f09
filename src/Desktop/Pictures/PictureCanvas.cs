using Raylib_cs;

namespace Match3.Desktop.Pictures;

/// <summary>
/// Paints a picture with raylib's shape functions into an off-screen texture once, at start-up.
/// Pictures are painted large and mipmapped, so that drawing them small on screen smooths their
/// edges. Needs an open window.
/// </summary>
internal static class PictureCanvas
{
    public static Texture2D Paint(int width, int height, Action draw, bool opaque = false)
    {
        RenderTexture2D target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Blank);
        draw();
        Raylib.EndTextureMode();

        // A render texture reads back upside down.
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        Raylib.ImageFlipVertical(ref image);
        if (opaque)
        {
            // Blending translucent shapes into the target lowers its alpha; a backdrop stays solid.
            // It is drawn near its own size, so it needs no mipmaps.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        }
        else
        {
            // Made on the CPU: the software GL of a virtual display takes far longer to make them.
            Raylib.ImageMipmaps(ref image);
        }
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, opaque ? TextureFilter.Bilinear : TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
