using Match3.Desktop.Text;
using Platform.Mathematics;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;
using Vector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Drawing;

/// <summary>
/// Draws each drawing with the raylib call that draws it, every frame, with nothing kept between
/// frames: the window is cleared and the backdrop drawn as any sprite, labels glyph by glyph,
/// shapes as raylib builds them from its own white texel. The yardstick for <see cref="Fast.FastDrawer"/>
/// (<c>--plain-drawing</c>).
/// </summary>
internal sealed class PlainDrawer(TextDrawer text) : IDrawer
{
    public void Activate() => Raylib.SetShapesTexture(default, default);

    public bool TakeBackdrop(Texture2D texture, Rectangle source, Rectangle dest, RColor tint, bool mayCopy) => false;

    public void DrawBackdrop() => throw new InvalidOperationException("The plain drawer takes no backdrop.");

    public void DrawPicture(Texture2D texture, Rectangle source, Rectangle dest, RColor tint, bool opaque) =>
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);

    public void DrawText(object owner, ReadOnlySpan<char> characters, Rectangle box, TextAnchor alignment, float size, RColor color, List<Rectangle>? glyphBoxes = null) =>
        text.Draw(characters, box, alignment, size, color, glyphBoxes);

    public void DrawRoundedBox(object owner, Rectangle box, float roundness, int segments, RColor color) =>
        Raylib.DrawRectangleRounded(box, roundness, segments, color);

    public void DrawRoundedFrame(object owner, Rectangle box, float roundness, int segments, float thickness, RColor color) =>
        Raylib.DrawRectangleRoundedLinesEx(box, roundness, segments, thickness, color);

    public void DrawCircle(object owner, Vector2 centre, float radius, RColor color) => Raylib.DrawCircleV(centre, radius, color);

    public void DrawCircleOutline(object owner, Vector2 centre, float radius, RColor color) => Raylib.DrawCircleLinesV(centre, radius, color);

    public void DrawOpaqueGradient(int x, int y, int width, int height, RColor top, RColor bottom) =>
        Raylib.DrawRectangleGradientV(x, y, width, height, top, bottom);

    public void EndFrame()
    {
    }

    public void Dispose()
    {
    }
}
