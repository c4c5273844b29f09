/*
 * Checks the layout arithmetic of RectTransform and Canvas against rectangles worked out by hand.
 * The first tests place a rectangle by its anchors, pivot and offsets and read it back in canvas
 * units; the later ones set a canvas scale mode and check the factor, the canvas size and the
 * conversion to screen pixels. Rectangles are written as x, y, width, height, with y growing
 * upwards from the lower-left corner.
 */
using Platform.Tests.Support;

namespace Platform.Tests.UI;

public class RectTransformTests : EngineTest
{
    [Fact]
    public void Offsets_are_the_corners_distances_from_their_anchors_and_setting_one_keeps_the_other_corner()
    {
        Canvas canvas = UITree.NewCanvas();
        RectTransform parent = UITree.NewNode("button", canvas, 100f, 200f, 300f, 80f).GetComponent<RectTransform>()!;
        var label = new GameObject("label");
        label.transform.SetParent(parent.transform, worldPositionStays: false);
        RectTransform rect = label.AddComponent<RectTransform>();
        // The parent covers (100, 200) to (400, 280). Insets of 10 at the sides and 5 above and
        // below give a left edge of 110, a bottom of 205, a width of 300 - 20 = 280 and a height
        // of 80 - 10 = 70.
        rect.Stretch(left: 10f, bottom: 5f, right: 10f, top: 5f);

        Assert.Equal(new Vector2(10f, 5f), rect.offsetMin);
        // The upper-right offset is measured from the upper-right anchor, so an inset into the
        // parent reads as negative.
        Assert.Equal(new Vector2(-10f, -5f), rect.offsetMax);
        Assert.Equal(new Rect(110f, 205f, 280f, 70f), rect.canvasRect);

        // The caption moves down: the lower-left offset's vertical part goes to -20.
        rect.offsetMin = new Vector2(rect.offsetMin.x, -20f);

        Assert.Equal(new Vector2(10f, -20f), rect.offsetMin);
        Assert.Equal(new Vector2(-10f, -5f), rect.offsetMax);
        // The bottom moves to 200 - 20 = 180 while the top stays at 275, so the height grows from
        // 70 to 95.
        Assert.Equal(new Rect(110f, 180f, 280f, 95f), rect.canvasRect);
        Assert.Equal(280f, rect.rect.width);
        Assert.Equal(95f, rect.rect.height);
        // The local rectangle is measured from the pivot; with the pivot half-way across, its left
        // edge is at -280 / 2 = -140.
        Assert.Equal(-140f, rect.rect.x);
    }

    [Fact]
    public void Anchors_at_a_point_keep_the_size_and_place_the_pivot()
    {
        Canvas canvas = UITree.NewCanvas();
        var go = new GameObject("panel");
        go.transform.SetParent(canvas.transform, worldPositionStays: false);
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f); // top centre of 720 x 1280
        rect.pivot = new Vector2(0.5f, 1f);
        rect.anchoredPosition = new Vector2(0f, -100f);
        rect.sizeDelta = new Vector2(400f, 200f);

        // The anchor is at (360, 1280), so the pivot lands at (360, 1180). It is the top centre of
        // the rectangle, which puts the left edge at 360 - 200 = 160 and the bottom at 1180 - 200
        // = 980.
        Assert.Equal(new Rect(160f, 980f, 400f, 200f), rect.canvasRect);

        // Resizing holds the pivot at (360, 1180): the left edge becomes 360 - 250 = 110 and the
        // bottom 1180 - 100 = 1080.
        rect.SetSize(new Vector2(500f, 100f));
        Assert.Equal(new Rect(110f, 1080f, 500f, 100f), rect.canvasRect);
    }

    [Theory]
    [InlineData(720, 1280, 0f, CanvasScaleMode.MatchWidthOrHeight, 1f)]
    [InlineData(1440, 2560, 0f, CanvasScaleMode.MatchWidthOrHeight, 2f)]
    [InlineData(1440, 1280, 0f, CanvasScaleMode.MatchWidthOrHeight, 2f)]
    [InlineData(1440, 1280, 1f, CanvasScaleMode.MatchWidthOrHeight, 1f)]
    [InlineData(1440, 640, 0.5f, CanvasScaleMode.MatchWidthOrHeight, 1f)]     // width ×2 and height ×0.5 meet at ×1 half-way (geometrically)
    [InlineData(1440, 1280, 0f, CanvasScaleMode.Expand, 1f)]       // expanding: the tighter height wins, whatever the match
    [InlineData(720, 2560, 1f, CanvasScaleMode.Expand, 1f)]        // the tighter width wins
    [InlineData(1920, 1080, 0.5f, CanvasScaleMode.Expand, 0.84375f)]
    [InlineData(1920, 1080, 0.5f, CanvasScaleMode.ConstantPixelSize, 0.4f)]  // the factor set, whatever the screen
    [InlineData(300, 500, 0f, CanvasScaleMode.ConstantPixelSize, 2.5f)]
    public void A_reference_resolution_scales_the_canvas_to_the_screen(int width, int height, float match, CanvasScaleMode mode, float scale)
    {
        Screen.SetResolution(width, height);
        Canvas canvas = UITree.NewCanvas();
        canvas.referenceResolution = new Vector2(720f, 1280f);
        canvas.matchWidthOrHeight = match;
        canvas.scaleMode = mode;
        // For the constant mode the expected scale is also the input; the other modes have to
        // reach it from the screen and reference sizes. At 1920 x 1080 in Expand mode the ratios
        // are 1920 / 720 = 2.67 and 1080 / 1280 = 0.84375, and the smaller is used.
        canvas.constantScaleFactor = scale;

        Assert.Equal(scale, canvas.scaleFactor, 4);
        // The canvas size is the screen size divided by the factor, so a 1440-wide screen at
        // factor 2 is 720 units wide.
        Assert.Equal(width / scale, canvas.size.x, 2);
        Assert.Equal(new Vector2(10f * scale, 20f * scale), canvas.CanvasToScreenPoint(new Vector2(10f, 20f)));
        RectTransform node = UITree.NewNode("node", canvas, 10f, 20f, 30f, 40f).GetComponent<RectTransform>()!;
        // Position and size both scale: at factor 2 the node at (10, 20) of 30 x 40 units covers
        // (20, 40) and 60 x 80 pixels.
        Assert.Equal(new Rect(10f * scale, 20f * scale, 30f * scale, 40f * scale), node.screenRect);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_constant_factor_that_is_no_size_scales_by_one(float factor)
    {
        Canvas canvas = UITree.NewCanvas();
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.constantScaleFactor = factor;

        // Zero and negative factors fall back to 1, since the canvas size is found by dividing by
        // the factor.
        Assert.Equal(1f, canvas.scaleFactor);
    }
}
