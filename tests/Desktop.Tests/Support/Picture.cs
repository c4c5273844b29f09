using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;
using PictureRegion = Match3.Desktop.Pictures.PictureRegion;
using RColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Match3.Desktop.Tests.Support;

/// <summary>A picture read back from raylib (the window or a texture) as plain pixels, with the few measures the checks need.</summary>
internal sealed unsafe class Picture
{
    private readonly RColor[] _pixels;

    private Picture(int width, int height, RColor[] pixels)
    {
        this.width = width;
        this.height = height;
        _pixels = pixels;
    }

    public int width { get; }

    public int height { get; }

    public RColor this[int x, int y] => _pixels[y * width + x];

    /// <summary>A picture of these pixels, row by row from the top.</summary>
    public static Picture FromPixels(int width, int height, RColor[] pixels) => new(width, height, pixels);

    /// <summary>Copies a raylib image and unloads it.</summary>
    public static Picture TakeOver(Image image)
    {
        RColor* colors = Raylib.LoadImageColors(image);
        var pixels = new RColor[image.Width * image.Height];
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = colors[i];
        Raylib.UnloadImageColors(colors);
        var picture = new Picture(image.Width, image.Height, pixels);
        Raylib.UnloadImage(image);
        return picture;
    }

    public static Picture Of(Texture2D texture) => TakeOver(Raylib.LoadImageFromTexture(texture));

    /// <summary>The pixels of a picture's own rectangle of its texture.</summary>
    public static Picture Of(PictureRegion picture)
    {
        Image image = Raylib.LoadImageFromTexture(picture.texture);
        Raylib.ImageCrop(ref image, picture.source);
        return TakeOver(image);
    }

    public void Save(string path)
    {
        fixed (RColor* data = _pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(image, path);
        }
    }

    /// <summary>The pixels of a rectangle (clipped to the picture), row by row.</summary>
    public IEnumerable<RColor> Pixels(Rectangle area)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(area.X)), y0 = Math.Max(0, (int)MathF.Floor(area.Y));
        int x1 = Math.Min(width, (int)MathF.Ceiling(area.X + area.Width)), y1 = Math.Min(height, (int)MathF.Ceiling(area.Y + area.Height));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                yield return this[x, y];
    }

    /// <summary>The share of a rectangle's pixels within <paramref name="tolerance"/> of a colour (per channel).</summary>
    public float ShareNear(Rectangle area, RColor color, int tolerance)
    {
        int near = 0, all = 0;
        foreach (RColor pixel in Pixels(area))
        {
            all++;
            if (Distance(pixel, color) <= tolerance)
                near++;
        }
        return all == 0 ? 0f : (float)near / all;
    }

    /// <summary>The largest per-channel difference of two colours, alpha ignored.</summary>
    public static int Distance(RColor a, RColor b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    /// <summary>A small grey-level thumbnail of a rectangle, for comparing shapes drawn at the same size.</summary>
    public float[] Thumbnail(Rectangle area, int size)
    {
        var cells = new float[size * size];
        for (int cy = 0; cy < size; cy++)
        {
            for (int cx = 0; cx < size; cx++)
            {
                var cell = new Rectangle(area.X + area.Width * cx / size, area.Y + area.Height * cy / size, area.Width / size, area.Height / size);
                float sum = 0f;
                int count = 0;
                foreach (RColor pixel in Pixels(cell))
                {
                    sum += (pixel.R + pixel.G + pixel.B) / (3f * 255f);
                    count++;
                }
                cells[cy * size + cx] = count == 0 ? 0f : sum / count;
            }
        }
        return cells;
    }

    /// <summary>Which cells of a <paramref name="size"/> × <paramref name="size"/> grid over the picture are mostly opaque.</summary>
    public bool[] OpaqueMask(int size)
    {
        var mask = new bool[size * size];
        for (int cy = 0; cy < size; cy++)
            for (int cx = 0; cx < size; cx++)
                mask[cy * size + cx] = this[cx * width / size + width / (2 * size), cy * height / size + height / (2 * size)].A > 128;
        return mask;
    }

    /// <summary>Overlap of two masks: shared cells over cells in either.</summary>
    public static float Overlap(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (int i = 0; i < a.Length; i++)
        {
            both += a[i] && b[i] ? 1 : 0;
            either += a[i] || b[i] ? 1 : 0;
        }
        return either == 0 ? 1f : (float)both / either;
    }

    public static float MeanDifference(float[] a, float[] b)
    {
        float sum = 0f;
        for (int i = 0; i < a.Length; i++)
            sum += MathF.Abs(a[i] - b[i]);
        return sum / a.Length;
    }
}
