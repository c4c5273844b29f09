/*
 * Checks toggles alone, in a group and with a switch graphic, looking at both the state and the
 * notifications. NewToggle logs each change as the toggle's name and its new value, so the tests
 * can tell a silent change from a reported one and see the order within a group. State is changed
 * by setting isOn, by SetIsOnWithoutNotify or by a click through an EventSystem.
 */
using Platform.Tests.Support;

namespace Platform.Tests.UI;

public class ToggleTests : EngineTest
{
    private readonly List<string> _events = [];

    private Toggle NewToggle(string name, Component parent, float x, ToggleGroup? group = null)
    {
        Toggle toggle = UITree.NewWidget<Toggle>(name, parent, x, 0f, 100f, 100f);
        // The group is assigned before the listener is added, so whatever joining a group might
        // raise would not appear in the log.
        toggle.group = group;
        toggle.onValueChanged.AddListener(on => _events.Add($"{name} {on}"));
        return toggle;
    }

    [Fact]
    public void Setting_the_state_raises_the_change_once_and_silently_when_asked()
    {
        Canvas canvas = UITree.NewCanvas();
        Toggle toggle = NewToggle("sound", canvas, 0f);
        Image mark = UITree.NewWidget<Image>("mark", toggle, 0f, 0f, 10f, 10f);
        toggle.graphic = mark;

        toggle.isOn = true;
        // Setting the value it already has must raise nothing; otherwise the log would hold a
        // third entry.
        toggle.isOn = true;
        Assert.True(mark.enabled);
        // The silent setter skips the listeners but still updates the mark.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(mark.enabled);
        // The toggle is off again by now, so the click turns it on and gives the second "sound
        // True".
        new GameObject("EventSystem").AddComponent<EventSystem>().Click(new Vector2(50f, 50f));

        Assert.Equal(["sound True", "sound True"], _events);
        Assert.True(toggle.isOn);
    }

    [Fact]
    public void In_a_group_turning_one_on_turns_the_others_off_and_the_last_one_on_stays_on()
    {
        Canvas canvas = UITree.NewCanvas();
        ToggleGroup group = canvas.gameObject.AddComponent<ToggleGroup>();
        Toggle unknown = NewToggle("unknown", canvas, 0f, group);
        Toggle agree = NewToggle("agree", canvas, 100f, group);
        Toggle refuse = NewToggle("refuse", canvas, 200f, group);
        EventSystem events = new GameObject("EventSystem").AddComponent<EventSystem>();

        unknown.isOn = true;
        // The toggles are 100 wide and side by side, so x 250 falls on "refuse". Turning it on
        // makes the group turn "unknown" off, and that is reported before "refuse True".
        events.Click(new Vector2(250f, 50f));
        events.Click(new Vector2(250f, 50f)); // pressing the one on cannot leave none on
        // The rule also holds for changes made from code: the only toggle on refuses to go off and
        // logs nothing.
        refuse.isOn = false;

        Assert.Equal(["unknown True", "unknown False", "refuse True"], _events);
        Assert.Equal((false, false, true), (unknown.isOn, agree.isOn, refuse.isOn));

        // With this set the same click does switch the last toggle off, leaving the group with
        // none on.
        group.allowSwitchOff = true;
        events.Click(new Vector2(250f, 50f));
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void A_switch_look_follows_its_toggle_and_puts_the_knob_at_the_end_of_the_state()
    {
        Canvas canvas = UITree.NewCanvas();
        Toggle toggle = NewToggle("gdpr", canvas, 0f);
        SwitchGraphic look = UITree.NewWidget<SwitchGraphic>("track", toggle, 0f, 0f, 80f, 40f);

        // The graphic was given no toggle; it finds the one on its parent.
        Assert.Same(toggle, look.toggle);
        Assert.Equal(look.offColor, look.trackColor);
        toggle.isOn = true;
        Assert.Equal(look.onColor, look.trackColor);

        var track = new Rect(100f, 50f, 80f, 40f);
        // The knob is a square of side 40 - 2 * 4 = 32. Off puts it one margin from the left, at
        // 104; on puts it one margin from the right, at 180 - 4 - 32 = 144.
        Assert.Equal(new Rect(104f, 54f, 32f, 32f), SwitchGraphic.KnobRect(track, on: false, margin: 4f));
        Assert.Equal(new Rect(144f, 54f, 32f, 32f), SwitchGraphic.KnobRect(track, on: true, margin: 4f));
    }
}
