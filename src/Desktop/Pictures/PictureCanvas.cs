using Raylib_cs;

namespace Match3.Desktop.Pictures;

/// <summary>
/// Paints pictures with raylib's shape functions into an off-screen texture once, at start-up.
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
        return Finish(target, opaque);
    }

    /// <summary>
    /// Paints <paramref name="count"/> pictures of one size side by side into one texture, so that
    /// a frame draws them all without switching textures. Each is drawn by <paramref name="draw"/>
    /// (given its number) in its own coordinates, clipped to its cell; a transparent gap of
    /// <paramref name="gap"/> pixels around each cell keeps neighbours apart in the smaller mipmaps.
    /// Returns the texture and, per picture, its rectangle in it.
    /// </summary>
    public static (Texture2D texture, Rectangle[] cells) PaintAtlas(int cellSize, int count, int gap, Action<int> draw)
    {
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count * 2f));
        columns = Math.Clamp(columns, 1, count);
        int rows = (count + columns - 1) / columns;
        int pitch = cellSize + 2 * gap;
        RenderTexture2D target = Raylib.LoadRenderTexture(columns * pitch, rows * pitch);
        var cells = new Rectangle[count];
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Blank);
        for (int i = 0; i < count; i++)
        {
            int x = i % columns * pitch + gap, y = i / columns * pitch + gap;
            cells[i] = new Rectangle(x, y, cellSize, cellSize);
            Raylib.BeginScissorMode(x, y, cellSize, cellSize);
            Rlgl.PushMatrix();
            Rlgl.Translatef(x, y, 0f);
            draw(i);
            Rlgl.PopMatrix();
            Raylib.EndScissorMode();
        }
        Raylib.EndTextureMode();
        return (Finish(target, opaque: false), cells);
    }

    private static unsafe Texture2D Finish(RenderTexture2D target, bool opaque)
    {
        // A render texture reads back upside down.
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        Raylib.ImageFlipVertical(ref image);
        if (opaque && image.Format == PixelFormat.UncompressedR8G8B8A8)
        {
            // Blending translucent shapes into the target lowers its alpha; a backdrop stays solid.
            // Set in place: raylib's own format conversion goes through floats and takes far longer.
            var pixels = new Span<byte>(image.Data, image.Width * image.Height * 4);
            for (int i = 3; i < pixels.Length; i += 4)
                pixels[i] = 255;
        }
        else if (!opaque)
        {
            // Made on the CPU: the software GL of a virtual display takes far longer to make them.
            Raylib.ImageMipmaps(ref image);
        }
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // A backdrop is drawn near its own size, so it needs no mipmaps.
        Raylib.SetTextureFilter(texture, opaque ? TextureFilter.Bilinear : TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
