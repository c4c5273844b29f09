using Platform.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Drawing;

/// <summary>
/// The looks of the widgets whose picture is more than a rectangle: a switch drawn as a track with
/// a knob, and the frame and the text placement of a one-line text input.
/// </summary>
internal static class WidgetLooks
{
    private const int Segments = 12;
    private const float KnobMarginShare = 0.12f;
    private const float FocusFrameWidth = 2f;
    private static readonly RColor FocusFrame = new(70, 130, 220, 255);

    /// <summary>The track in the colour of the state, the knob at the end of the state; the knob darkens while pressed.</summary>
    public static void DrawSwitch(IDrawer drawer, SwitchGraphic look, Rectangle box, float alpha, float brightness)
    {
        RColor track = ColorConvert.Scale(ColorConvert.ToRaylib(look.trackColor, alpha), brightness);
        if (track.A > 0)
            drawer.DrawRoundedBox(look, box, 1f, Segments, track);
        float margin = MathF.Max(1f, box.Height * KnobMarginShare);
        // Window rectangles count y downward; the knob sits centred in height either way.
        Platform.Rendering.Rect knob = SwitchGraphic.KnobRect(new Platform.Rendering.Rect(box.X, box.Y, box.Width, box.Height), look.isOn, margin);
        RColor knobColour = ColorConvert.Scale(ColorConvert.ToRaylib(look.knobColor, alpha), brightness);
        if (knobColour.A > 0)
            drawer.DrawCircle(look, new System.Numerics.Vector2(knob.center.x, knob.center.y), knob.width * 0.5f, knobColour);
    }

    /// <summary>A frame around the focused text input, so the tester sees where typing goes.</summary>
    public static void DrawFocusFrame(Rectangle box, float alpha)
    {
        RColor colour = new(FocusFrame.R, FocusFrame.G, FocusFrame.B, ColorConvert.ToByte(alpha));
        Raylib.DrawRectangleLinesEx(box, FocusFrameWidth, colour);
    }

    /// <summary>
    /// Where an input's text is laid out: in its label's box while it fits; once longer, from the
    /// box's left edge (the start shows) or, while focused, ending at the box's right edge less
    /// the caret (the end and the caret show). The caller clips to the label's box.
    /// </summary>
    public static (Rectangle box, TextAnchor alignment) FieldText(Rectangle box, TextAnchor alignment, float textWidth, float caretWidth, bool focused)
    {
        float needed = textWidth + (focused ? caretWidth + 1f : 0f);
        if (needed <= box.Width)
            return (box, alignment);
        TextAnchor left = (TextAnchor)((int)alignment / 3 * 3);
        if (!focused)
            return (box, left);
        return (new Rectangle(box.X + box.Width - needed, box.Y, needed, box.Height), left);
    }

    /// <summary>The caret's width for a font size.</summary>
    public static float CaretWidth(float size) => MathF.Max(1f, size * 0.08f);
}
