using Platform.Mathematics;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;
using Vector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Drawing;

/// <summary>
/// What the window's drawing may do its own way: the parts of a frame (sprites, the UI, the status
/// bar, the ads) draw the rest with raylib's own calls and these through the drawer the program
/// chose at start-up. <see cref="PlainDrawer"/> draws each with the raylib call that draws it;
/// <see cref="Fast.FastDrawer"/> takes the shorter paths a software GL needs (labels and shapes
/// from a sheet, the backdrop copied, opaque pictures unblended). Both give the same picture.
/// An owner is the object a drawing belongs to (a label, a widget): a drawer may remember the
/// drawing by it from one frame to the next.
/// </summary>
internal interface IDrawer : IDisposable
{
    /// <summary>Puts raylib's shared drawing state (the texture shapes take their white from) as this drawer draws; called when it becomes the window's drawer.</summary>
    void Activate();

    /// <summary>
    /// Called before the frame's drawing begins with the frame's back-most sprite, an opaque picture
    /// that hides the whole window. True when the drawer draws it itself (<see cref="DrawBackdrop"/>)
    /// in place of clearing the window; false when it is drawn as any other sprite over a cleared
    /// window. Until <paramref name="mayCopy"/>, nothing may be made for it off the window.
    /// </summary>
    bool TakeBackdrop(Texture2D texture, Rectangle source, Rectangle dest, RColor tint, bool mayCopy);

    /// <summary>Draws the backdrop taken by <see cref="TakeBackdrop"/> in this frame.</summary>
    void DrawBackdrop();

    /// <summary>A picture's region (flipped where its width or height is negative) into a window rectangle; <paramref name="opaque"/> when it hides what lies under it.</summary>
    void DrawPicture(Texture2D texture, Rectangle source, Rectangle dest, RColor tint, bool opaque);

    /// <summary>A label's characters as <see cref="Text.TextDrawer.Draw"/> lays them out; each glyph's box goes to <paramref name="glyphBoxes"/> when given.</summary>
    void DrawText(object owner, ReadOnlySpan<char> characters, Rectangle box, TextAnchor alignment, float size, RColor color, List<Rectangle>? glyphBoxes = null);

    /// <summary>A rectangle with rounded corners, as raylib's <c>DrawRectangleRounded</c>.</summary>
    void DrawRoundedBox(object owner, Rectangle box, float roundness, int segments, RColor color);

    /// <summary>A rounded box's outline, <paramref name="thickness"/> wide outside it, as raylib's <c>DrawRectangleRoundedLinesEx</c>.</summary>
    void DrawRoundedFrame(object owner, Rectangle box, float roundness, int segments, float thickness, RColor color);

    /// <summary>A filled circle, as raylib's <c>DrawCircleV</c>.</summary>
    void DrawCircle(object owner, Vector2 centre, float radius, RColor color);

    /// <summary>A circle's outline, as raylib's <c>DrawCircleLinesV</c>.</summary>
    void DrawCircleOutline(object owner, Vector2 centre, float radius, RColor color);

    /// <summary>A rectangle shading from <paramref name="top"/> to <paramref name="bottom"/>, both opaque colours.</summary>
    void DrawOpaqueGradient(int x, int y, int width, int height, RColor top, RColor bottom);

    /// <summary>Called once everything of the frame is drawn, before it is shown.</summary>
    void EndFrame();
}
