/*
 * Exercises a vertical ScrollRect by dragging, by the mouse wheel and by setting its position, and
 * checks where the content ends up and which rows can be clicked. The constructor builds the same
 * scene for each test: ten rows in a list 600 units taller than its viewport. A normalized
 * position of 1 shows the top of the list and 0 the bottom, so a movement of d units changes it by
 * d / 600.
 */
using Platform.Tests.Support;

namespace Platform.Tests.UI;

public class ScrollRectTests : EngineTest
{
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private readonly List<string> _clicks = [];

    /// <summary>A 400-high viewport at y 100..500 over a 1000-high list of ten 100-high buttons, its top at the viewport's top.</summary>
    public ScrollRectTests()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        Canvas canvas = UITree.NewCanvas();
        _scroll = UITree.NewWidget<ScrollRect>("scroll", canvas, 0f, 100f, 300f, 400f);
        _scroll.gameObject.AddComponent<Image>();
        var content = new GameObject("Content");
        content.transform.SetParent(_scroll.transform, worldPositionStays: false);
        _content = content.AddComponent<RectTransform>();
        // Anchoring both corners to the viewport's top edge, with the pivot at the top, makes the
        // content hang down from there. The zero in sizeDelta.x then means the full viewport
        // width, and 1000 is the height itself.
        _content.anchorMin = new Vector2(0f, 1f);
        _content.anchorMax = new Vector2(1f, 1f);
        _content.pivot = new Vector2(0.5f, 1f);
        _content.sizeDelta = new Vector2(0f, 1000f);
        _scroll.content = _content;
        for (int i = 0; i < 10; i++)
        {
            // A for loop shares one variable among its closures; without this copy, each handler
            // would read i after the loop and log "row10".
            int row = i;
            // Positions count from the content's bottom, so row 0 gets y 900 at the top and row 9
            // gets y 0.
            Button button = UITree.NewWidget<Button>($"row{row}", _content, 0f, 900f - 100f * row, 300f, 100f);
            button.gameObject.AddComponent<Image>();
            button.onClick.AddListener(() => _clicks.Add($"row{row}"));
        }
        Engine.Step(1f / 60f);
    }

    /// <summary>
    /// Takes four frames: press, half-way, end, release. The release is at the same point as the
    /// last held position, so it adds no movement of its own.
    /// </summary>
    private static void Drag(float fromY, float toY)
    {
        InputFeed.SetMouse(new Vector2(150f, fromY), left: true);
        Engine.Step(1f / 60f);
        InputFeed.SetMouse(new Vector2(150f, (fromY + toY) / 2f), left: true);
        Engine.Step(1f / 60f);
        InputFeed.SetMouse(new Vector2(150f, toY), left: true);
        Engine.Step(1f / 60f);
        InputFeed.SetMouse(new Vector2(150f, toY), left: false);
        Engine.Step(1f / 60f);
    }

    [Fact]
    public void Dragging_up_shows_lower_rows_stops_at_the_end_and_clicks_nothing()
    {
        Assert.Equal(1f, _scroll.verticalNormalizedPosition, 4);

        Drag(200f, 320f);
        // The full 120 units of the drag count, out of the 600 that can scroll: 1 - 0.2 = 0.8.
        Assert.Equal(1f - 120f / 600f, _scroll.verticalNormalizedPosition, 4);
        // The content moves along with the pointer, so the release is over the row that was
        // pressed; the drag itself has to suppress the click.
        Assert.Empty(_clicks);

        // Two drags of 360 on top of the earlier 120 ask for 840 units, more than the 600 there
        // are, so the position must stop at 0.
        Drag(120f, 480f);
        Drag(120f, 480f);
        Assert.Equal(0f, _scroll.verticalNormalizedPosition, 4);
        // At the end of the list the content's bottom edge meets the viewport's bottom at y 100.
        Assert.Equal(new Rect(0f, 100f, 300f, 1000f), _content.canvasRect);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_cannot_be_pressed()
    {
        EventSystem events = EventSystem.current!;
        events.Click(new Vector2(150f, 450f));
        Assert.Equal(["row0"], _clicks);

        _scroll.verticalNormalizedPosition = 0f;  // row 0 now lies above the viewport, at y 1000..1100
        // The point is inside row 0's own rectangle but outside the viewport's y 100..500, so it
        // must hit nothing. The next click, at y 150, falls on row 9, now at y 100..200.
        events.Click(new Vector2(150f, 1050f));
        events.Click(new Vector2(150f, 150f));
        Assert.Equal(["row0", "row9"], _clicks);
    }

    [Fact]
    public void The_mouse_wheel_scrolls_the_view_under_the_pointer()
    {
        var positions = new List<float>();
        _scroll.onValueChanged.AddListener(p => positions.Add(p.y));
        InputFeed.SetMousePosition(new Vector2(150f, 300f));
        InputFeed.AddMouseScroll(new Vector2(0f, -3f)); // towards the player: down the list
        Engine.Step(1f / 60f);

        // Three wheel units move the view by 60, which is 20 for each.
        Assert.Equal(1f - 60f / 600f, _scroll.verticalNormalizedPosition, 4);
        Assert.Single(positions);

        // Ten units ask for 200 upwards with only 60 left, so the position stops at 1.
        InputFeed.AddMouseScroll(new Vector2(0f, 10f)); // back up, past the top
        Engine.Step(1f / 60f);
        Assert.Equal(1f, _scroll.verticalNormalizedPosition, 4);
    }
}
