using Match3.Desktop.Pictures;
using Match3.Desktop.Text;
using Raylib_cs;
using PlatformCamera = Platform.Camera;

namespace Match3.Desktop.Drawing;

/// <summary>
/// Draws one frame of the loaded scenes: the camera's backdrop colour (unless an opaque backdrop
/// hides the whole window), the sprites, the UI, then the status bar's stand-in on top.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private static readonly Color NoCameraColor = new(16, 16, 24, 255);

    private readonly BackdropCopy _backdrop = new();
    private readonly SpriteDrawer _sprites;
    private readonly UiDrawer _ui;
    private readonly StatusBarDrawer _statusBar;
    private bool _prepared;
    private bool _covered;

    public FrameRenderer(PictureLibrary pictures, TextDrawer text, SheetCache sheet)
    {
        _sprites = new SpriteDrawer(pictures, _backdrop);
        _ui = new UiDrawer(pictures, text, sheet);
        _statusBar = new StatusBarDrawer(sheet);
    }

    /// <summary>What the last frame drew.</summary>
    public DrawnFrame lastFrame { get; } = new();

    /// <summary>The target the backdrop is copied from.</summary>
    public BackdropCopy backdrop => _backdrop;

    /// <summary>Whether the backdrop is copied from its prepared target rather than drawn from its picture each frame.</summary>
    public bool copyBackdrop
    {
        get => _sprites.copyBackdrop;
        set => _sprites.copyBackdrop = value;
    }

    /// <summary>A frame in which something opaque covers the whole window: the scenes are not drawn, and the record says so.</summary>
    public void DrawNothing() => lastFrame.Clear();

    /// <summary>
    /// Call before raylib's BeginDrawing: gathers what the frame draws and draws what it needs off the
    /// window first. Until <paramref name="mayCopyBackdrop"/>, the backdrop is drawn from its picture.
    /// </summary>
    public void Prepare(bool mayCopyBackdrop = true)
    {
        PlatformCamera? camera = PlatformCamera.main;
        _covered = camera is not null && _sprites.Collect(camera, mayCopyBackdrop);
        _prepared = true;
    }

    /// <summary>Draws between raylib's BeginDrawing and EndDrawing, after <see cref="Prepare"/>.</summary>
    public void Draw()
    {
        if (!_prepared)
            throw new InvalidOperationException("A frame is prepared before it is drawn.");
        _prepared = false;
        lastFrame.Clear();
        PlatformCamera? camera = PlatformCamera.main;
        lastFrame.cleared = camera is null || !_covered;
        if (lastFrame.cleared)
            Raylib.ClearBackground(camera is null ? NoCameraColor : ColorConvert.ToRaylib(camera.backgroundColor));
        if (camera is not null)
            _sprites.Draw(camera, lastFrame);
        _ui.Draw(lastFrame);
        _statusBar.Draw(lastFrame);
    }

    public void Dispose() => _backdrop.Dispose();
}
