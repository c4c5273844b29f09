using Match3.Board;
using Match3.Content;
using Raylib_cs;
using PlatformSprite = Platform.Rendering.Sprite;
using PlatformTexture = Platform.Rendering.Texture2D;

namespace Match3.Desktop.Pictures;

/// <summary>
/// The pictures sprites name, painted at start-up, and the textures that code fills pixel by
/// pixel (uploaded again whenever they change). A name without a picture is reported once.
/// The gems share one texture, so a board draws without switching textures. They are painted
/// right after the first frame (<see cref="PaintPending"/>), so the window shows sooner; a sprite
/// that asks for one before then is left out of that frame.
/// </summary>
internal sealed class PictureLibrary : IDisposable
{
    private readonly Dictionary<string, PictureRegion> _named = new(StringComparer.Ordinal);
    private readonly Dictionary<PlatformTexture, (Texture2D texture, int version)> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private bool _gemsPainted;

    /// <summary>
    /// Paints the pictures the first frame needs and names the rest; needs an open window. The
    /// backdrop's pixels (<see cref="BackgroundPainter.PaintPixels"/>) may be painted beforehand, on any thread.
    /// </summary>
    public static PictureLibrary PaintAll(ReadOnlySpan<byte> backgroundPixels)
    {
        var library = new PictureLibrary();
        library.Add(PlayingScene.BackgroundSprite, PictureRegion.Whole(BackgroundPainter.Upload(backgroundPixels), opaque: true));
        foreach (GemType kind in Enum.GetValues<GemType>())
            library._named[GameDataContentNames.GemSprite(kind)] = PictureRegion.NotYetPainted;
        return library;
    }

    /// <summary>Paints the pictures still to be painted; call between frames (painting switches the drawing target).</summary>
    public void PaintPending()
    {
        if (_gemsPainted)
            return;
        _gemsPainted = true;
        (Texture2D gems, var cells) = GemPainter.PaintAll();
        foreach ((GemType kind, Rectangle cell) in cells)
            Add(GameDataContentNames.GemSprite(kind), new PictureRegion(gems, cell));
    }

    /// <summary>Names a picture; the library owns its texture and unloads it once no name uses it.</summary>
    public void Add(string name, PictureRegion picture)
    {
        bool replaced = _named.Remove(name, out PictureRegion old);
        _named[name] = picture;
        if (replaced && old.texture.Id != 0 && !_named.Values.Any(p => p.texture.Id == old.texture.Id))
            Raylib.UnloadTexture(old.texture);
    }

    public void Add(string name, Texture2D texture) => Add(name, PictureRegion.Whole(texture));

    /// <summary>The picture of a name, painted first if it was still to be painted; call between frames.</summary>
    public bool TryGetNamed(string name, out PictureRegion picture)
    {
        PaintPending();
        return _named.TryGetValue(name, out picture);
    }

    /// <summary>The picture that shows a sprite: its own pixels when it has any, else the picture of its name.</summary>
    public bool TryGet(PlatformSprite sprite, out PictureRegion picture)
    {
        if (sprite.texture is PlatformTexture pixels)
        {
            picture = PictureRegion.Whole(Upload(pixels));
            return true;
        }
        if (_named.TryGetValue(sprite.name, out picture))
            return true;
        if (_reportedMissing.Add(sprite.name))
            Platform.Logging.Log.Debug($"No picture is named \"{sprite.name}\"; its sprites are drawn as plain boxes.");
        return false;
    }

    private unsafe Texture2D Upload(PlatformTexture pixels)
    {
        if (_uploaded.TryGetValue(pixels, out var known) && known.version == pixels.version)
            return known.texture;

        // The engine keeps rows from the bottom; raylib wants them from the top.
        int width = pixels.width, height = pixels.height;
        var bytes = new byte[width * height * 4];
        ReadOnlySpan<Platform.Mathematics.Color> source = pixels.pixels;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Platform.Mathematics.Color c = source[y * width + x];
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
        foreach (Texture2D texture in _named.Values.Select(p => p.texture).Where(t => t.Id != 0).DistinctBy(t => t.Id))
            Raylib.UnloadTexture(texture);
        foreach (var (texture, _) in _uploaded.Values)
            Raylib.UnloadTexture(texture);
        _named.Clear();
        _uploaded.Clear();
    }
}
