using Raylib_cs;

namespace Match3.Desktop.Drawing;

/// <summary>
/// The opaque picture that hides the whole window, kept as the window shows it in a target of the
/// window's size and copied from there each frame, texel for pixel, by a shader that only copies.
/// A software GL then no longer filters the scaled picture and multiplies in a tint at every pixel
/// of every frame; a plain copy is also the case it can run without shading at all. The target is
/// drawn again whenever what the backdrop shows changes: its picture, place, tint or the window's size.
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

    private RenderTexture2D _target;
    private Shader _copyShader;
    private bool _shaderLoaded;
    private Shows _shows;
    private bool _disposed;

    private readonly record struct Shows(uint texture, Rectangle source, Rectangle dest, Color tint, int width, int height);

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
        if (_target.Id != 0 && shows == _shows)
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

    /// <summary>Copies the prepared backdrop onto the window; call between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        var whole = new Rectangle(0, 0, _shows.width, _shows.height);
        Raylib.BeginShaderMode(_copyShader);
        OpaqueDraw.Texture(_target.Texture, whole, whole, Color.White);
        Raylib.EndShaderMode();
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
