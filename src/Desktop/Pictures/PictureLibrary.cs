using Raylib_cs;
using PlatformSprite = Platform.Sprite;
using PlatformTexture = Platform.Texture2D;

namespace Match3.Desktop.Pictures;

/// <summary>
/// The pictures sprites name, painted at start-up, and the textures that code fills pixel by
/// pixel (uploaded again whenever they change). A name without a picture is reported once.
/// </summary>
internal sealed class PictureLibrary : IDisposable
{

    private readonly Dictionary<string, Texture2D> _named = new(StringComparer.Ordinal);
    private readonly Dictionary<PlatformTexture, (Texture2D texture, int version)> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    /// <summary>Paints every picture of the game; needs an open window.</summary>
    public static PictureLibrary PaintAll()
    {
        var library = new PictureLibrary();
        foreach (GemType kind in Enum.GetValues<GemType>())
            library.Add(GameDataContentNames.GemSprite(kind), GemPainter.Paint(kind));
        library.Add(PlayingScene.BackgroundSprite, BackgroundPainter.Paint());
        return library;
    }

    public void Add(string name, Texture2D texture)
    {
        if (_named.Remove(name, out Texture2D old))
            Raylib.UnloadTexture(old);
        _named[name] = texture;
    }

    public bool TryGetNamed(string name, out Texture2D texture) => _named.TryGetValue(name, out texture);

    /// <summary>The texture that shows a sprite: its own pixels when it has any, else the picture of its name.</summary>
    public bool TryGet(PlatformSprite sprite, out Texture2D texture)
    {
        if (sprite.texture is PlatformTexture pixels)
        {
            texture = Upload(pixels);
            return true;
        }
        if (_named.TryGetValue(sprite.name, out texture))
            return true;
        if (_reportedMissing.Add(sprite.name))
            Platform.Log.Debug($"No picture is named \"{sprite.name}\"; its sprites are drawn as plain boxes.");
        return false;
    }

    private unsafe Texture2D Upload(PlatformTexture pixels)
    {
        if (_uploaded.TryGetValue(pixels, out var known) && known.version == pixels.version)
            return known.texture;

        // The engine keeps rows from the bottom; raylib wants them from the top.
        int width = pixels.width, height = pixels.height;
        var bytes = new byte[width * height * 4];
        ReadOnlySpan<Platform.Color> source = pixels.pixels;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Platform.Color c = source[y * width + x];
                int at = ((height - 1 - y) * width + x) * 4;
                bytes[at] = Drawing.ColorConvert.ToByte(c.r);
                bytes[at + 1] = Drawing.ColorConvert.ToByte(c.g);
                bytes[at + 2] = Drawing.ColorConvert.ToByte(c.b);
                bytes[at + 3] = Drawing.ColorConvert.ToByte(c.a);
            }
        }

        Texture2D texture;
        if (known.texture.Id != 0 && known.texture.Width == width && known.texture.Height == height)
        {
            texture = known.texture;
            fixed (byte* data = bytes)
                Raylib.UpdateTexture(texture, data);
        }
        else
        {
            if (known.texture.Id != 0)
                Raylib.UnloadTexture(known.texture);
            fixed (byte* data = bytes)
            {
                var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }
        _uploaded[pixels] = (texture, pixels.version);
        return texture;
    }

    public void Dispose()
    {
        foreach (Texture2D texture in _named.Values)
            Raylib.UnloadTexture(texture);
        foreach (var (texture, _) in _uploaded.Values)
            Raylib.UnloadTexture(texture);
        _named.Clear();
        _uploaded.Clear();
    }
}
