using Match3.Desktop.Text;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;
using Vector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Drawing.Fast;

/// <summary>
/// The program's drawer: the paths that a software GL (a virtual display, a machine without a
/// graphics driver) draws a frame in fewer triangles, fewer pixels and fewer flushes, each giving
/// the picture that <see cref="PlainDrawer"/> gives. Labels and shapes that stay as they are come
/// from one sheet (<see cref="SheetCache"/>), the backdrop that hides the window is copied texel
/// for pixel in place of the clear (<see cref="BackdropCopy"/>), opaque pictures are drawn without
/// blending (<see cref="OpaqueDraw"/>), and the C allocator keeps the frames' blocks
/// (<see cref="TuneProcess"/>).
/// </summary>
internal sealed class FastDrawer(TextDrawer text) : IDrawer
{
    private Texture2D _backdropTexture;
    private Rectangle _backdropSource, _backdropDest;
    private RColor _backdropTint;
    private bool _backdropCopied;
    private bool _shapesFromFont;
    private bool _firstFrame;

    /// <summary>Labels and shapes that stay as they are, each drawn as one quad from a sheet.</summary>
    public SheetCache sheet { get; } = new(text);

    /// <summary>The backdrop's copy.</summary>
    public BackdropCopy backdrop { get; } = new();

    /// <summary>Whether the backdrop is copied when it can be (on, unless a test compares the copy with the picture).</summary>
    public bool copyBackdrop { get; set; } = true;

    /// <summary>The process-wide settings these paths rely on; call first of all, before start-up's large buffers.</summary>
    public static void TuneProcess() => NativeAllocator.KeepLargeBlocksApart();

    /// <summary>
    /// The first frame's shapes take their white from the font's texture, where it has one: nothing
    /// is on the sheet yet, every label is drawn from the font, and a software GL builds its code
    /// for each new drawing state at its first use, which the shapes then share with the labels.
    /// From the second frame on they take it from the sheet, and draw in one batch with its copies.
    /// </summary>
    public void Activate()
    {
        _firstFrame = true;
        _shapesFromFont = text.font.whitePoint is not null;
        if (text.font.whitePoint is Rectangle white)
            Raylib.SetShapesTexture(text.font.font.Texture, white);
        else
            sheet.UseForShapes();
    }

    /// <summary>Always takes it: under a picture that hides the window nothing needs clearing, which in a software GL fills every pixel (and the depth buffer) only for the backdrop to overwrite them.</summary>
    public bool TakeBackdrop(Texture2D texture, Rectangle source, Rectangle dest, RColor tint, bool mayCopy)
    {
        (_backdropTexture, _backdropSource, _backdropDest, _backdropTint) = (texture, source, dest, tint);
        _backdropCopied = copyBackdrop && mayCopy && backdrop.Prepare(texture, source, dest, tint);
        return true;
    }

    /// <summary>
    /// The first frame draws an untinted backdrop blended, in the labels' drawing state and batch: a
    /// software GL then builds one drawing state fewer before the window shows anything, and an
    /// opaque picture blends to itself. Later frames copy it or draw it without blending.
    /// </summary>
    public void DrawBackdrop()
    {
        if (_backdropCopied)
            backdrop.Draw();
        else if (_firstFrame && _backdropTint.A == 255)
            Raylib.DrawTexturePro(_backdropTexture, _backdropSource, _backdropDest, Vector2.Zero, 0f, _backdropTint);
        else
            OpaqueDraw.Texture(_backdropTexture, _backdropSource, _backdropDest, _backdropTint);
    }

    public void DrawPicture(Texture2D texture, Rectangle source, Rectangle dest, RColor tint, bool opaque)
    {
        if (opaque)
            OpaqueDraw.Texture(texture, source, dest, tint);
        else
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
    }

    public void DrawText(object owner, ReadOnlySpan<char> characters, Rectangle box, TextAnchor alignment, float size, RColor color, List<Rectangle>? glyphBoxes = null) =>
        sheet.Draw(owner, characters, box, alignment, size, color, glyphBoxes);

    public void DrawRoundedBox(object owner, Rectangle box, float roundness, int segments, RColor color) =>
        sheet.DrawRoundedBox(owner, box, roundness, segments, color);

    public void DrawRoundedFrame(object owner, Rectangle box, float roundness, int segments, float thickness, RColor color) =>
        sheet.DrawRoundedFrame(owner, box, roundness, segments, thickness, color);

    public void DrawCircle(object owner, Vector2 centre, float radius, RColor color) => sheet.DrawCircle(owner, centre, radius, color);

    public void DrawCircleOutline(object owner, Vector2 centre, float radius, RColor color) => sheet.DrawCircleOutline(owner, centre, radius, color);

    public void DrawOpaqueGradient(int x, int y, int width, int height, RColor top, RColor bottom) =>
        OpaqueDraw.VerticalGradient(x, y, width, height, top, bottom);

    public void EndFrame()
    {
        _firstFrame = false;
        if (_shapesFromFont)
        {
            sheet.UseForShapes();
            _shapesFromFont = false;
        }
        sheet.RenderQueued();
    }

    public void Dispose()
    {
        backdrop.Dispose();
        sheet.Dispose();
    }
}
