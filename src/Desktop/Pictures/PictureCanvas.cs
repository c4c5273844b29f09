using Match3.Desktop.Drawing;
using Raylib_cs;

namespace Match3.Desktop.Pictures;

/// <summary>
/// Paints pictures with raylib's shape functions into an off-screen texture once.
/// Pictures are painted large and mipmapped, so that drawing them small on screen smooths their
/// edges. Needs an open window.
/// </summary>
internal static class PictureCanvas
{
    /// <summary>
    /// Paints <paramref name="count"/> pictures of one size side by side into one texture, so that
    /// a frame draws them all without switching textures. Each is drawn by <paramref name="draw"/>
    /// (given its number) in its own coordinates, a square of <paramref name="drawingSize"/> units
    /// scaled to a cell of <paramref name="cellSize"/> pixels and clipped to it; a transparent gap of
    /// <paramref name="gap"/> pixels around each cell keeps neighbours apart in the smaller mipmaps.
    /// Returns the texture and, per picture, its rectangle in it.
    /// </summary>
    public static (Texture2D texture, Rectangle[] cells) PaintAtlas(int cellSize, int drawingSize, int count, int gap, Action<int> draw)
    {
        float scale = cellSize / (float)drawingSize;
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count * 2f));
        columns = Math.Clamp(columns, 1, count);
        int rows = (count + columns - 1) / columns;
        int pitch = cellSize + 2 * gap;
        RenderTexture2D target = ColorTarget.Load(columns * pitch, rows * pitch);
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
            Rlgl.Scalef(scale, scale, 1f);
            draw(i);
            Rlgl.PopMatrix();
            Raylib.EndScissorMode();
        }
        Raylib.EndTextureMode();
        return (Finish(target), cells);
    }

    private static Texture2D Finish(RenderTexture2D target)
    {
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        FlipRowsInPlace(image);
        // Made on the CPU: the software GL of a virtual display takes far longer to make them.
        Raylib.ImageMipmaps(ref image);
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>
    /// A render texture reads back upside down. Turned over row by row in its own buffer: raylib's
    /// flip copies the whole picture into a second one.
    /// </summary>
    private static unsafe void FlipRowsInPlace(Image image)
    {
        int rowBytes = image.Width * 4;
        var pixels = new Span<byte>(image.Data, rowBytes * image.Height);
        Span<byte> row = rowBytes <= 16 * 1024 ? stackalloc byte[rowBytes] : new byte[rowBytes];
        for (int top = 0, bottom = image.Height - 1; top < bottom; top++, bottom--)
        {
            Span<byte> upper = pixels.Slice(top * rowBytes, rowBytes), lower = pixels.Slice(bottom * rowBytes, rowBytes);
            upper.CopyTo(row);
            lower.CopyTo(upper);
            row.CopyTo(lower);
        }
    }
}
