using Raylib_cs;

namespace Match3.Desktop.Drawing.Fast;

/// <summary>
/// The opaque picture that hides the whole window, copied onto it each frame texel for pixel by a
/// shader that only copies. A software GL then no longer filters the scaled picture and multiplies
/// in a tint at every pixel of every frame; a plain copy is also the case it can run without
/// shading at all. A picture that already lies on the window texel for pixel, untinted, is copied
/// from as it is; any other is first drawn as the window shows it into a target of the window's
/// size, again whenever what it shows changes: its picture, place, tint or the window's size.
/// </summary>
internal sealed class BackdropCopy : IDisposable
{
    private const string CopyShaderCode = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    // Pictures are drawn filtered (the library uploads them so); a copy samples the texel itself.
    private const TextureFilter PictureFilter = TextureFilter.Bilinear;

    private RenderTexture2D _target;
    private Texture2D _picture;
    private Shader _copyShader;
    private bool _shaderLoaded;
    private Shows _shows;
    private bool _disposed;

    private readonly record struct Shows(uint texture, Rectangle source, Rectangle dest, Color tint, int width, int height)
    {
        // Field by field: raylib's rectangles and colours have no equality of their own, and the
        // default one boxes them, every frame.
        public bool IsSameAs(in Shows other) =>
            texture == other.texture && width == other.width && height == other.height
            && IsSame(source, other.source) && IsSame(dest, other.dest)
            && tint.R == other.tint.R && tint.G == other.tint.G && tint.B == other.tint.B && tint.A == other.tint.A;

        private static bool IsSame(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;
    }

    /// <summary>How many times the target has been drawn: once, and again after each change.</summary>
    public int redraws { get; private set; }

    /// <summary>
    /// Call before the frame's drawing begins, with the backdrop as it would be drawn. False when this
    /// window cannot copy texel for pixel (its pixels are not the drawing's units, or its GL took no
    /// shader): then the backdrop is drawn as it is.
    /// </summary>
    public bool Prepare(Texture2D texture, Rectangle source, Rectangle dest, Color tint)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (_disposed || Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height || !LoadShader())
            return false;
        var shows = new Shows(texture.Id, source, dest, tint, width, height);
        if (LiesTexelForPixel(texture, source, dest, tint, width, height))
        {
            _picture = texture;
            _shows = shows;
            Unload();
            return true;
        }
        _picture = default;
        if (_target.Id != 0 && shows.IsSameAs(_shows))
            return true;
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Unload();
            _target = ColorTarget.Load(width, height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
        }
        Raylib.BeginTextureMode(_target);
        // Drawn upside down, the target's rows run from the top like the window's, so the copy reads them in order.
        var flipped = new Rectangle(source.X, source.Y, source.Width, -source.Height);
        OpaqueDraw.Texture(texture, flipped, dest, tint);
        Raylib.EndTextureMode();
        _shows = shows;
        redraws++;
        return true;
    }

    /// <summary>Whether the last prepared backdrop is copied from its own picture, with no target.</summary>
    public bool copiesPicture => _picture.Id != 0;

    /// <summary>Copies the prepared backdrop onto the window; call between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        var whole = new Rectangle(0, 0, _shows.width, _shows.height);
        Texture2D from = copiesPicture ? _picture : _target.Texture;
        if (copiesPicture)
            Raylib.SetTextureFilter(from, TextureFilter.Point);
        Raylib.BeginShaderMode(_copyShader);
        OpaqueDraw.Texture(from, whole, whole, Color.White);
        Raylib.EndShaderMode();
        if (copiesPicture)
            Raylib.SetTextureFilter(from, PictureFilter);
    }

    private static bool LiesTexelForPixel(Texture2D texture, Rectangle source, Rectangle dest, Color tint, int width, int height)
    {
        const float Tolerance = 0.01f;
        return tint.R == 255 && tint.G == 255 && tint.B == 255 && tint.A == 255
            && texture.Width == width && texture.Height == height
            && source.X == 0f && source.Y == 0f && source.Width == width && source.Height == height
            && MathF.Abs(dest.X) < Tolerance && MathF.Abs(dest.Y) < Tolerance
            && MathF.Abs(dest.Width - width) < Tolerance && MathF.Abs(dest.Height - height) < Tolerance;
    }

    private bool LoadShader()
    {
        if (!_shaderLoaded)
        {
            _copyShader = Raylib.LoadShaderFromMemory(null, CopyShaderCode);
            _shaderLoaded = true;
        }
        // A shader that does not build leaves raylib's own in its place.
        return _copyShader.Id != 0 && _copyShader.Id != Rlgl.GetShaderIdDefault();
    }

    private void Unload()
    {
        if (_target.Id == 0)
            return;
        Raylib.UnloadRenderTexture(_target);
        _target = default;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Unload();
        if (_shaderLoaded && _copyShader.Id != Rlgl.GetShaderIdDefault())
            Raylib.UnloadShader(_copyShader);
    }
}
