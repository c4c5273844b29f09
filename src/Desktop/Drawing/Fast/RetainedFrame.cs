using Raylib_cs;

namespace Match3.Desktop.Drawing.Fast;

/// <summary>
/// The window's picture kept in a target of its own from one frame to the next, so that a frame
/// in which only a little moved is drawn only where it changed (under a scissor) and then copied
/// onto the window whole, and one that would look the same is not drawn at all. The copy is a
/// framebuffer blit: in a software GL, a copy of rows with no shading. Only where one window pixel
/// is one framebuffer pixel; elsewhere the window is drawn as it is, every frame.
/// </summary>
internal sealed class RetainedFrame : IDisposable
{
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000;

    private RenderTexture2D _target;
    private bool _disposed;

    /// <summary>Whether the target holds the last presented picture, so that a frame may be drawn into it only where it changed.</summary>
    public bool holdsPicture { get; private set; }

    /// <summary>
    /// Starts drawing into the target, made or remade at the window's size (then it holds no
    /// picture yet). False where the window cannot be drawn this way: nothing was started.
    /// </summary>
    public bool Begin(int width, int height)
    {
        if (_disposed || width <= 0 || height <= 0 || Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height)
        {
            Forget();
            return false;
        }
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Unload();
            _target = ColorTarget.Load(width, height);
        }
        Raylib.BeginTextureMode(_target);
        return true;
    }

    /// <summary>Ends the drawing that <see cref="Begin"/> started; the target now holds the frame's picture.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        holdsPicture = true;
    }

    /// <summary>The window was drawn some other way: the target's picture is out of date.</summary>
    public void Forget() => holdsPicture = false;

    /// <summary>Copies the target onto the window; call between BeginDrawing and EndDrawing.</summary>
    public void CopyToWindow()
    {
        int width = _target.Texture.Width, height = _target.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        Native.RlglBlit.Copy(width, height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
    }

    private void Unload()
    {
        holdsPicture = false;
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
    }
}
