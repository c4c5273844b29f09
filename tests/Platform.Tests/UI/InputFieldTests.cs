/*
 * Checks how an InputField takes focus, edits its text and ends an edit. The constructor builds
 * one field with a text and a placeholder and joins both of its events into _events, so their
 * order can be compared as one list. Tests then act through EventSystem clicks and InputFeed keys.
 * Fed input takes effect only when the engine steps, so a test has to step before it looks at the
 * result.
 */
using Platform.Tests.Support;

namespace Platform.Tests.UI;

public class InputFieldTests : EngineTest
{
    private readonly List<string> _events = [];
    private readonly EventSystem _eventSystem;
    private readonly InputField _field;
    private readonly Text _placeholder;

    /// <summary>
    /// Runs anew for each test, after the base class has set up its engine.
    /// </summary>
    public InputFieldTests()
    {
        _eventSystem = new GameObject("EventSystem").AddComponent<EventSystem>();
        Canvas canvas = UITree.NewCanvas();
        _field = UITree.NewWidget<InputField>("channelInput", canvas, 0f, 0f, 300f, 60f);
        _field.gameObject.AddComponent<Image>();
        _field.textComponent = UITree.NewWidget<Text>("Text", _field, 0f, 0f, 300f, 60f);
        _placeholder = UITree.NewWidget<Text>("Placeholder", _field, 0f, 0f, 300f, 60f);
        _field.placeholder = _placeholder;
        _field.onValueChanged.AddListener(text => _events.Add($"changed {text}"));
        _field.onEndEdit.AddListener(text => _events.Add($"end {text}"));
        Engine.Step(1f / 60f);
    }

    /// <summary>
    /// Feeds the text and steps one frame, together with any key tapped before and not yet handled.
    /// </summary>
    private static void Type(string text)
    {
        InputFeed.TypeText(text);
        Engine.Step(1f / 60f);
    }

    [Fact]
    public void A_press_focuses_it_typing_edits_the_text_and_return_ends_the_edit()
    {
        Assert.True(_placeholder.enabled);
        _eventSystem.Click(new Vector2(10f, 10f));
        Assert.True(_field.isFocused);
        Assert.Same(_field.gameObject, _eventSystem.currentSelectedGameObject);

        Type("ab");
        Assert.False(_placeholder.enabled);
        InputFeed.TapKey(KeyCode.Backspace);
        // The backspace above is still waiting, so this frame handles it first and then the "c".
        // The line break ends the edit and the rest of the text is dropped.
        Type("c\nignored");

        Assert.Equal(["changed a", "changed ab", "changed a", "changed ac", "end ac"], _events);
        Assert.Equal("ac", _field.text);
        Assert.Equal("ac", _field.textComponent!.text);
        Assert.False(_field.isFocused);
    }

    [Fact]
    public void A_press_elsewhere_or_switching_it_off_ends_the_edit()
    {
        _eventSystem.Click(new Vector2(10f, 10f));
        Type("x");
        // The field covers 300 by 60 from the origin, so this point misses it.
        _eventSystem.Click(new Vector2(500f, 500f));
        Assert.Equal(["changed x", "end x"], _events);

        _eventSystem.Click(new Vector2(10f, 10f));
        _field.gameObject.SetActive(false);
        // Switching off ends the edit at once, without a frame; the text had not changed, so only
        // an end event is added.
        Assert.Equal(["changed x", "end x", "end x"], _events);
        Assert.Null(InputField.focused);
    }

    [Fact]
    public void Escape_restores_the_text_it_had_when_focused()
    {
        // Raises no event, so the list below starts with the first typed letter.
        _field.SetTextWithoutNotify("old");
        _eventSystem.Click(new Vector2(10f, 10f));
        Type("er");
        InputFeed.TapKey(KeyCode.Escape);
        Engine.Step(1f / 60f);

        Assert.Equal("old", _field.text);
        // Each letter reports its own change, and the restoring counts as a change before the end.
        Assert.Equal(["changed olde", "changed older", "changed old", "end old"], _events);
    }

    [Fact]
    public void The_character_limit_cuts_typed_and_set_text()
    {
        _field.characterLimit = 3;
        _field.text = "12345";
        Assert.Equal("123", _field.text);

        _field.ActivateInputField();
        Type("4");
        Assert.Equal("123", _field.text);
        // Setting five characters reports the cut text once; the "4" finds the field full and
        // reports nothing.
        Assert.Equal(["changed 123"], _events);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus()
    {
        _field.interactable = false;
        _eventSystem.Click(new Vector2(10f, 10f));
        Type("abc");

        Assert.False(_field.isFocused);
        Assert.Equal(string.Empty, _field.text);
    }

    [Fact]
    public void The_caret_shows_only_while_focused_blinks_and_shows_again_at_each_change()
    {
        Assert.False(_field.caretVisible);
        _eventSystem.Click(new Vector2(10f, 10f));
        Assert.True(_field.caretVisible);

        // Typing restarts the blink, so the 1.05 s below count from the typed letter and not from
        // the focus.
        Run(0.6f);
        Assert.False(_field.caretVisible); // the second half of a blink
        Type("a");
        Assert.True(_field.caretVisible);
        Run(1.05f);
        Assert.True(_field.caretVisible); // a whole blink later

        InputFeed.TapKey(KeyCode.Return);
        Engine.Step(1f / 60f);
        Assert.False(_field.caretVisible);
    }
}
