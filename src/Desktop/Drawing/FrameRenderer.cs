using Match3.Desktop.Pictures;
using Match3.Desktop.Text;
using Raylib_cs;
using PlatformCamera = Platform.Camera;

namespace Match3.Desktop.Drawing;

/// <summary>
/// Draws one frame of the loaded scenes: the camera's backdrop colour (unless an opaque backdrop
/// hides the whole window), the sprites, the UI, then the status bar's stand-in on top.
/// </summary>
internal sealed class FrameRenderer(PictureLibrary pictures, TextDrawer text, SheetCache sheet)
{
    private static readonly Color NoCameraColor = new(16, 16, 24, 255);

    private readonly SpriteDrawer _sprites = new(pictures);
    private readonly UiDrawer _ui = new(pictures, text, sheet);
    private readonly StatusBarDrawer _statusBar = new(sheet);

    /// <summary>What the last frame drew.</summary>
    public DrawnFrame lastFrame { get; } = new();

    /// <summary>A frame in which something opaque covers the whole window: the scenes are not drawn, and the record says so.</summary>
    public void DrawNothing() => lastFrame.Clear();

    /// <summary>Draws between raylib's BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        lastFrame.Clear();
        PlatformCamera? camera = PlatformCamera.main;
        lastFrame.cleared = camera is null || !_sprites.Collect(camera);
        if (lastFrame.cleared)
            Raylib.ClearBackground(camera is null ? NoCameraColor : ColorConvert.ToRaylib(camera.backgroundColor));
        if (camera is not null)
            _sprites.Draw(camera, lastFrame);
        _ui.Draw(lastFrame);
        _statusBar.Draw(lastFrame);
    }
}
