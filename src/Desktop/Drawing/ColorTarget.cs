using Raylib_cs;

namespace Match3.Desktop.Drawing;

/// <summary>
/// An off-screen target with only a colour texture: 2D drawing tests no depth, and raylib's own
/// render texture carries a depth buffer as large as its picture. Falls back to raylib's when the
/// GL will not take a framebuffer without one.
/// </summary>
internal static class ColorTarget
{
    public static unsafe RenderTexture2D Load(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            Rlgl.UnloadTexture(color);
            Rlgl.UnloadFramebuffer(framebuffer);
            return Raylib.LoadRenderTexture(width, height);
        }
        var texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return new RenderTexture2D { Id = framebuffer, Texture = texture };
    }
}
