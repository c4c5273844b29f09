/*
 * Checks that a VerticalLayoutGroup places the active children of its object from the top down,
 * one below another. Rows keep their own heights, but their positions and widths come from the
 * layout's padding and spacing. The layout runs during an engine step, so positions are read only
 * after one.
 */
using Platform.Tests.Support;

namespace Platform.Tests.UI;

public class VerticalLayoutGroupTests : EngineTest
{
    [Fact]
    public void Rows_stack_from_the_top_keeping_their_heights_and_skipping_inactive_ones()
    {
        Canvas canvas = UITree.NewCanvas();
        GameObject content = UITree.NewNode("Content", canvas, 0f, 0f, 400f, 1000f);
        VerticalLayoutGroup layout = content.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 10f;
        layout.paddingTop = 5f;
        layout.paddingLeft = 20f;
        layout.paddingRight = 30f;
        // The starting position and the width of 50 are deliberately unlike the result; the layout
        // must replace both and keep only the height.
        RectTransform first = UITree.NewNode("first", content.GetComponent<RectTransform>()!, 300f, 300f, 50f, 100f).GetComponent<RectTransform>()!;
        UITree.NewNode("hidden", content.GetComponent<RectTransform>()!, 0f, 0f, 50f, 70f).SetActive(false);
        RectTransform second = UITree.NewNode("second", content.GetComponent<RectTransform>()!, 0f, 0f, 80f, 40f).GetComponent<RectTransform>()!;

        Engine.Step(1f / 60f); // lays out every frame

        // The width is 400 - 20 - 30 = 350, and the top is 5 below the content's upper edge at
        // 1000.
        Assert.Equal(new Rect(20f, 1000f - 5f - 100f, 350f, 100f), first.canvasRect);
        Assert.Equal(new Rect(20f, 1000f - 5f - 100f - 10f - 40f, 350f, 40f), second.canvasRect);
        // 5 + 100 + 10 + 40 = 155: the hidden row adds neither its height of 70 nor a second gap.
        Assert.Equal(155f, layout.rowsHeight);

        // A row added later goes below the others in the same frame.
        RectTransform third = UITree.NewNode("third", content.GetComponent<RectTransform>()!, 0f, 0f, 10f, 60f).GetComponent<RectTransform>()!;
        Engine.Step(1f / 60f);
        // The third row's top is one gap below the 155 already used, at 835.
        Assert.Equal(1000f - 155f - 10f, third.canvasRect.yMax);
    }
}
