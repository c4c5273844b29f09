namespace Platform.Rendering;

/// <summary>
/// A picture held in memory as colours, row by row from the bottom. Changes stay on this side until
/// <see cref="Apply"/>, which marks the texture uploaded and raises <see cref="version"/> so that a
/// backend knows to send the pixels to the graphics card again.
/// </summary>
public sealed class Texture2D
{
    private readonly Color[] _pixels;

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} × {height}.");
        this.width = width;
        this.height = height;
        this.name = name;
        _pixels = new Color[width * height];
    }

    public string name { get; set; }

    public int width { get; }

    public int height { get; }

    /// <summary>True when every change has been applied.</summary>
    public bool isUploaded { get; private set; }

    /// <summary>Raised by one at every <see cref="Apply"/>; 0 before the first.</summary>
    public int version { get; private set; }

    /// <summary>The colour at (x, y), x from the left, y from the bottom; coordinates outside are clamped to the edge.</summary>
    public Color GetPixel(int x, int y) => _pixels[Index(Math.Clamp(x, 0, width - 1), Math.Clamp(y, 0, height - 1))];

    /// <summary>Sets one pixel; a point outside the texture is ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if (x < 0 || y < 0 || x >= width || y >= height)
            return;
        _pixels[Index(x, y)] = color;
        isUploaded = false;
    }

    /// <summary>Sets every pixel from an array of width × height colours, row by row from the bottom.</summary>
    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != _pixels.Length)
            throw new ArgumentException($"Expected {_pixels.Length} colours for a {width} × {height} texture, got {colors.Length}.", nameof(colors));
        Array.Copy(colors, _pixels, colors.Length);
        isUploaded = false;
    }

    /// <summary>Sets every pixel to one colour.</summary>
    public void Fill(Color color)
    {
        Array.Fill(_pixels, color);
        isUploaded = false;
    }

    /// <summary>A copy of all pixels, row by row from the bottom.</summary>
    public Color[] GetPixels() => (Color[])_pixels.Clone();

    /// <summary>The pixels without a copy, for a backend that uploads them.</summary>
    public ReadOnlySpan<Color> pixels => _pixels;

    public void Apply()
    {
        isUploaded = true;
        version++;
    }

    private int Index(int x, int y) => y * width + x;

    public override string ToString() => $"{name} ({width} × {height})";
}
