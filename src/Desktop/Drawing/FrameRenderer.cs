using Match3.Desktop.Pictures;
using Match3.Desktop.Text;
using Raylib_cs;
using PlatformCamera = Platform.Rendering.Camera;

namespace Match3.Desktop.Drawing;

/// <summary>
/// Draws one frame of the loaded scenes through a drawer: the camera's backdrop colour (unless the
/// drawer takes an opaque backdrop that hides the whole window in its place), the sprites, the UI,
/// then the status bar's stand-in on top.
/// </summary>
internal sealed class FrameRenderer(PictureLibrary pictures, TextDrawer text)
{
    private static readonly Color NoCameraColor = new(16, 16, 24, 255);

    private readonly SpriteDrawer _sprites = new(pictures);
    private readonly UiDrawer _ui = new(pictures, text);
    private readonly StatusBarDrawer _statusBar = new();
    private bool _prepared;
    private bool _covered;

    private readonly DrawList _before = new();

    /// <summary>What the last frame drew.</summary>
    public DrawnFrame lastFrame { get; } = new();

    /// <summary>The part of a window of this size where the frame just drawn differs from the one before <see cref="Commit"/>.</summary>
    public DirtyArea Changes(int width, int height) => DrawList.Changes(_before, lastFrame.list, width, height);

    /// <summary>Ends the frame: it is the one the next frame is compared with.</summary>
    public void Commit()
    {
        _prepared = false;
        _before.CopyFrom(lastFrame.list);
    }

    /// <summary>A frame in which something opaque covers the whole window: the scenes are not drawn, and the record says so.</summary>
    public void DrawNothing()
    {
        lastFrame.Clear();
        lastFrame.list.AddUnknown();
    }

    /// <summary>
    /// Call before raylib's BeginDrawing: gathers what the frame draws and draws what it needs off the
    /// window first. Until <paramref name="mayCopyBackdrop"/>, the backdrop is drawn from its picture.
    /// </summary>
    public void Prepare(IDrawer drawer, bool mayCopyBackdrop = true)
    {
        PlatformCamera? camera = PlatformCamera.main;
        _covered = camera is not null && _sprites.Collect(drawer, camera, mayCopyBackdrop);
        _prepared = true;
    }

    /// <summary>
    /// Draws between raylib's BeginDrawing and EndDrawing (or into a target), after <see cref="Prepare"/>.
    /// With <paramref name="within"/>, the caller has set the scissor to it and the UI's clips stay
    /// inside it; the frame may be drawn more than once after one <see cref="Prepare"/>.
    /// </summary>
    public void Draw(IDrawer drawer, Rectangle? within = null)
    {
        if (!_prepared)
            throw new InvalidOperationException("A frame is prepared before it is drawn.");
        lastFrame.Clear();
        PlatformCamera? camera = PlatformCamera.main;
        lastFrame.cleared = camera is null || !_covered;
        if (lastFrame.cleared)
        {
            Color background = camera is null ? NoCameraColor : ColorConvert.ToRaylib(camera.backgroundColor);
            Raylib.ClearBackground(background);
            lastFrame.list.Add(new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), new DrawKey(DrawKinds.Backdrop).Add(background));
        }
        _ui.clipWithin = within;
        if (camera is not null)
            _sprites.Draw(drawer, camera, lastFrame);
        _ui.Draw(drawer, lastFrame);
        _statusBar.Draw(drawer, lastFrame);
    }
}
