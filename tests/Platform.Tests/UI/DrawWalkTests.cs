/*
 * Checks what a canvas offers for drawing and where it may be seen. Each test builds a small tree
 * with UITree, whose positions are relative to the parent, and then queries it without stepping a
 * frame. The first asks the canvas for its list of graphics, the second asks UIClipping for a clip
 * rectangle and for visibility at points.
 */
using Platform.Tests.Support;

namespace Platform.Tests.UI;

public class DrawWalkTests : EngineTest
{
    [Fact]
    public void A_canvas_lists_its_graphics_parents_first_and_leaves_out_what_cannot_be_seen()
    {
        Canvas canvas = UITree.NewCanvas();
        Image background = UITree.NewWidget<Image>("background", canvas, 0f, 0f, 720f, 1280f);
        GameObject panel = UITree.NewNode("panel", canvas, 0f, 0f, 720f, 1280f);
        Text title = UITree.NewWidget<Text>("title", panel.GetComponent<RectTransform>()!, 0f, 1000f, 720f, 100f);
        Image icon = UITree.NewWidget<Image>("icon", title, 0f, 0f, 50f, 50f);
        // Four ways of being left out or kept follow: a disabled component, an inactive object, a
        // group at alpha 0 above an otherwise visible text, and a group that only dims.
        UITree.NewWidget<Text>("off", panel.GetComponent<RectTransform>()!, 0f, 0f, 10f, 10f).enabled = false;
        UITree.NewWidget<Text>("hidden", panel.GetComponent<RectTransform>()!, 0f, 0f, 10f, 10f).gameObject.SetActive(false);
        GameObject faded = UITree.NewNode("faded", canvas, 0f, 0f, 720f, 1280f);
        faded.AddComponent<CanvasGroup>().alpha = 0f;
        UITree.NewWidget<Text>("under faded", faded.GetComponent<RectTransform>()!, 0f, 0f, 10f, 10f);
        GameObject dimmed = UITree.NewNode("dimmed", canvas, 0f, 0f, 720f, 1280f);
        dimmed.AddComponent<CanvasGroup>().alpha = 0.5f;
        Text hint = UITree.NewWidget<Text>("hint", dimmed.GetComponent<RectTransform>()!, 0f, 0f, 10f, 10f);
        hint.color = new Color(1f, 1f, 1f, 0.5f);

        var graphics = new List<Graphic>();
        canvas.GetGraphics(graphics);

        Assert.Equal(new Graphic[] { background, title, icon, hint }, graphics);
        // The group's 0.5 times the text's own alpha of 0.5.
        Assert.Equal(0.25f, hint.effectiveAlpha, 5);
    }

    [Fact]
    public void What_lies_in_a_scroll_views_viewport_is_clipped_to_it()
    {
        Canvas canvas = UITree.NewCanvas();
        ScrollRect scroll = UITree.NewWidget<ScrollRect>("scroll", canvas, 0f, 100f, 300f, 400f);
        Image frame = scroll.gameObject.AddComponent<Image>();
        GameObject viewport = UITree.NewNode("Viewport", scroll, 10f, 10f, 280f, 380f);
        scroll.viewport = viewport.GetComponent<RectTransform>()!;
        Text row = UITree.NewWidget<Text>("row", viewport.GetComponent<RectTransform>()!, 0f, 350f, 280f, 100f);

        Assert.True(UIClipping.TryGetClipRect(row.gameObject, out Rect clip));
        // The viewport's offset (10, 10) is added to the scroll view's (0, 100), giving a clip
        // from y = 110 to 490.
        Assert.Equal(new Rect(10f, 110f, 280f, 380f), clip);
        Assert.False(UIClipping.TryGetClipRect(frame.gameObject, out _)); // the frame lies outside its own viewport
        Assert.True(UIClipping.IsVisibleAt(row.gameObject, new Vector2(50f, 480f)));
        // The row covers y = 460 to 560, so both points lie on it, but 520 is past the viewport's
        // end at 490.
        Assert.False(UIClipping.IsVisibleAt(row.gameObject, new Vector2(50f, 520f)));
    }
}
