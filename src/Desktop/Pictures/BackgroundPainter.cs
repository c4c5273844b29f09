using Raylib_cs;

namespace Match3.Desktop.Pictures;

/// <summary>
/// The backdrop behind the board: a sky-blue gradient with soft bubbles, in a portrait 9:16 frame.
/// Painted on the CPU (<see cref="PaintPixels"/> needs no window, so it runs while the window
/// opens), then uploaded. Painted at the size of the window the game opens in, so that there the
/// picture lies on the window texel for pixel and is copied, not scaled, every frame; a window that
/// grows has it painted again at its size (<see cref="BackdropSizer"/>), the same bubbles in the same places.
/// </summary>
internal static class BackgroundPainter
{
    public const int Width = Window.WindowOptions.DefaultWidth;
    public const int Height = Window.WindowOptions.DefaultHeight;

    private const int Bubbles = 26;

    // The bubbles were laid out for a frame 540 pixels wide; they keep their share of the frame.
    private const float LayoutWidth = 540f;

    /// <summary>The size of the picture in bytes: RGBA rows from the top.</summary>
    public const int ByteCount = Width * Height * 4;

    /// <summary>Paints the picture into <paramref name="pixels"/> (<see cref="ByteCount"/> bytes), fully opaque.</summary>
    public static void PaintPixels(Span<byte> pixels) => PaintPixels(pixels, Width, Height);

    /// <summary>The picture's height for a width: the frame is 9:16.</summary>
    public static int HeightFor(int width) => (int)MathF.Round(width * (float)Height / Width);

    /// <summary>Paints the picture at another size (width × height × 4 bytes); the layout scales with the width.</summary>
    public static void PaintPixels(Span<byte> pixels, int width, int height)
    {
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"The backdrop takes {width * height * 4} bytes, not {pixels.Length}.", nameof(pixels));
        for (int y = 0; y < height; y++)
        {
            Color row = Mix(Palette.SkyTop, Palette.SkyBottom, (y + 0.5f) / height);
            for (int x = 0; x < width; x++)
                Set(pixels, width, x, y, row);
        }
        // Drawn from the default frame's layout, scaled: every size shows the same bubbles in the same places.
        float scale = (float)width / Width;
        var random = new Random(7);
        for (int i = 0; i < Bubbles; i++)
        {
            float cx = random.Next(Width) * scale, cy = random.Next(Height) * scale;
            float radius = (14 + random.Next(60)) * Width / LayoutWidth * scale;
            Blend(pixels, width, height, cx, cy, radius, Palette.Bubble);
            Blend(pixels, width, height, cx - radius * 0.35f, cy - radius * 0.35f, radius * 0.25f, Palette.Bubble);
        }
    }

    /// <summary>Uploads the painted pixels; needs an open window.</summary>
    public static Texture2D Upload(ReadOnlySpan<byte> pixels) => Upload(pixels, Width, Height);

    /// <summary>Uploads pixels painted at another size; needs an open window.</summary>
    public static unsafe Texture2D Upload(ReadOnlySpan<byte> pixels, int width, int height)
    {
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        // Drawn near its own size, so it needs no mipmaps.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Lays a translucent disc over the pixels whose centres it covers.</summary>
    private static void Blend(Span<byte> pixels, int width, int height, float cx, float cy, float radius, Color color)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(cx - radius)), x1 = Math.Min(width - 1, (int)MathF.Ceiling(cx + radius));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - radius)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(cy + radius));
        float a = color.A / 255f, r2 = radius * radius;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy > r2)
                    continue;
                int at = (y * width + x) * 4;
                pixels[at] = Lerp(pixels[at], color.R, a);
                pixels[at + 1] = Lerp(pixels[at + 1], color.G, a);
                pixels[at + 2] = Lerp(pixels[at + 2], color.B, a);
            }
        }
    }

    private static Color Mix(Color top, Color bottom, float t) =>
        new(Lerp(top.R, bottom.R, t), Lerp(top.G, bottom.G, t), Lerp(top.B, bottom.B, t), (byte)255);

    private static byte Lerp(byte from, byte to, float t) => (byte)MathF.Round(from + (to - from) * t);

    private static void Set(Span<byte> pixels, int width, int x, int y, Color color)
    {
        int at = (y * width + x) * 4;
        pixels[at] = color.R;
        pixels[at + 1] = color.G;
        pixels[at + 2] = color.B;
        pixels[at + 3] = color.A;
    }
}
