/*
 * Drives buttons through simulated mouse input and checks which callbacks fire, in what order and
 * on which widget. NewButton makes each button write its name and event to _events, and the tests
 * compare that list with the expected sequence. Input arrives in two ways: Press and Release feed
 * a mouse state and then step the engine, so an EventSystem has to exist first, while other tests
 * call Click on the event system directly. Positions are screen points, which match canvas units
 * here.
 */
using Platform.Tests.Support;

namespace Platform.Tests.UI;

public class PointerTests : EngineTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the log starts empty and
    /// needs no clearing.
    /// </summary>
    private readonly List<string> _events = [];

    private Button NewButton(string name, Component parent, float x, float y, float width = 200f, float height = 100f)
    {
        Button button = UITree.NewWidget<Button>(name, parent, x, y, width, height);
        button.gameObject.AddComponent<Image>();
        // The prefix is the button's name, so one list shows both the order of events and which of
        // several overlapping buttons received them.
        button.onClick.AddListener(() => _events.Add($"{name}.click"));
        button.onPointerDown.AddPersistentListener(() => _events.Add($"{name}.down"));
        button.onPointerUp.AddPersistentListener(() => _events.Add($"{name}.up"));
        return button;
    }

    private static void Press(Vector2 screen)
    {
        // Feeding the mouse only records its state; the frame stepped next is what lets the event
        // system see the change and call the handlers.
        InputFeed.SetMouse(screen, left: true);
        Engine.Step(1f / 60f);
    }

    private static void Release(Vector2 screen)
    {
        InputFeed.SetMouse(screen, left: false);
        Engine.Step(1f / 60f);
    }

    private static void NewEventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    [Fact]
    public void A_press_on_a_buttons_label_presses_the_button_and_the_release_over_it_clicks()
    {
        NewEventSystem();
        Canvas canvas = UITree.NewCanvas();
        Button play = NewButton("play", canvas, 100f, 100f);
        UITree.NewWidget<Text>("caption", play, 20f, 20f, 160f, 60f).text = "Play";
        // One frame runs before any input, so the new objects have been through an update by the
        // time the press arrives.
        Engine.Step(1f / 60f);

        // The caption sits at (20, 20) inside the button at (100, 100), so it covers x 120..280
        // and y 120..180. The point (150, 150) is therefore on the label, and the press has to
        // reach the button through it.
        Press(new Vector2(150f, 150f));
        Assert.True(play.isPressed);
        Release(new Vector2(160f, 150f));

        Assert.Equal(["play.down", "play.up", "play.click"], _events);
        Assert.False(play.isPressed);
    }

    [Fact]
    public void A_release_away_from_the_pressed_button_ends_the_press_without_a_click()
    {
        NewEventSystem();
        Canvas canvas = UITree.NewCanvas();
        NewButton("play", canvas, 100f, 100f);
        NewButton("other", canvas, 400f, 100f);
        Engine.Step(1f / 60f);

        Press(new Vector2(150f, 150f));
        // The pointer moves with the button still held, from "play" (x 100..300) onto "other" (x
        // 400..600). The release there must still send "up" to "play", and "other" must log
        // nothing.
        InputFeed.SetMouse(new Vector2(450f, 150f), left: true);
        Engine.Step(1f / 60f);
        Release(new Vector2(450f, 150f));

        Assert.Equal(["play.down", "play.up"], _events);
    }

    [Theory]
    [InlineData("", "top.click")]
    [InlineData("top inactive", "bottom.click")]
    [InlineData("top not interactable", "")]            // it still covers the button below
    [InlineData("top panel not interactable", "")]
    [InlineData("top panel transparent", "bottom.click")]
    [InlineData("top panel lets presses through", "bottom.click")]
    [InlineData("top label not a raycast target", "top.click")]
    [InlineData("bottom canvas raised", "bottom.click")]
    [InlineData("bottom canvas raised and hidden", "top.click")]
    public void A_press_goes_to_the_topmost_widget_that_takes_the_pointer(string setup, string expected)
    {
        // The point clicked, (150, 150), lies inside both buttons: "bottom" covers 0..400 each way
        // and "top" covers x 100..300, y 100..200. The upper canvas wins by its sorting order of 1
        // over 0 unless the setup changes that.
        Canvas lower = UITree.NewCanvas("lower");
        NewButton("bottom", lower, 0f, 0f, 400f, 400f);
        Canvas upper = UITree.NewCanvas("upper", sortingOrder: 1);
        GameObject panel = UITree.NewNode("panel", upper, 0f, 0f, 720f, 1280f);
        CanvasGroup group = panel.AddComponent<CanvasGroup>();
        Button top = NewButton("top", panel.GetComponent<RectTransform>()!, 100f, 100f);
        Text label = UITree.NewWidget<Text>("label", top, 0f, 0f, 200f, 100f);
        // The empty setup matches no case and leaves the tree as built, which gives the baseline
        // result "top.click".
        switch (setup)
        {
            case "top inactive": top.gameObject.SetActive(false); break;
            case "top not interactable": top.interactable = false; break;
            case "top panel not interactable": group.interactable = false; break;
            case "top panel transparent": group.alpha = 0f; break;
            case "top panel lets presses through": group.blocksRaycasts = false; break;
            case "top label not a raycast target": label.raycastTarget = false; break;
            case "bottom canvas raised": lower.sortingOrder = 2; break;
            case "bottom canvas raised and hidden": lower.sortingOrder = 2; lower.gameObject.SetActive(false); break;
        }
        // No frame is stepped between the setup and the click, so the changes above must count at
        // once.
        EventSystem events = new GameObject("EventSystem").AddComponent<EventSystem>();

        events.Click(new Vector2(150f, 150f));

        // Down and up entries are filtered out, and joining no entries gives an empty string,
        // which is how a row states that nothing was clicked.
        Assert.Equal(expected, string.Join(",", _events.Where(e => e.EndsWith(".click", StringComparison.Ordinal))));
    }

    [Fact]
    public void A_later_sibling_lies_over_an_earlier_one()
    {
        Canvas canvas = UITree.NewCanvas();
        NewButton("first", canvas, 0f, 0f);
        NewButton("second", canvas, 100f, 0f);
        EventSystem events = new GameObject("EventSystem").AddComponent<EventSystem>();

        // The buttons overlap for x 100..200. At x 150 the later sibling takes the click; x 50
        // lies only in the first, which shows it still works where it is uncovered.
        events.Click(new Vector2(150f, 50f));
        events.Click(new Vector2(50f, 50f));

        Assert.Equal(["second.click", "first.click"], _events.Where(e => e.EndsWith("click", StringComparison.Ordinal)));
    }

    [Fact]
    public void Only_the_first_enabled_event_system_dispatches()
    {
        // With two event systems in the scene, dispatching from both would log the events twice,
        // so the exact three-entry list is what proves that one of them stays silent.
        NewEventSystem();
        NewEventSystem();
        Canvas canvas = UITree.NewCanvas();
        NewButton("play", canvas, 0f, 0f);
        Engine.Step(1f / 60f);

        Press(new Vector2(10f, 10f));
        Release(new Vector2(10f, 10f));

        Assert.Equal(["play.down", "play.up", "play.click"], _events);
    }
}
