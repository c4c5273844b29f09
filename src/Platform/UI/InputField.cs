namespace Platform.UI;

/// <summary>
/// A one-line text input. Pressing it gives it the focus (and takes the focus from any other);
/// while focused it reads the characters typed each frame (<see cref="Input.inputString"/>):
/// '\b' erases the last character, '\n' ends the edit, Escape restores the text it had when
/// focused and ends the edit. Ending the edit, also by losing the focus or being switched off,
/// raises <see cref="onEndEdit"/> with the text. Every change of the text raises <see cref="onValueChanged"/>.
/// While focused its caret blinks, and shows steadily for a moment after each change, so it never
/// hides while the player types.
/// </summary>
public sealed class InputField : Selectable
{
    private static InputField? _focused;
    private static readonly bool _resetRegistered = ProcessState.Register(ResetAll);

    private string _text = string.Empty;
    private string _textAtFocus = string.Empty;
    private float _caretShownSince;

    public UIEvent<string> onValueChanged { get; } = new();

    public UIEvent<string> onEndEdit { get; } = new();

    /// <summary>The label that shows the text; kept in step with it.</summary>
    public Text? textComponent { get; set; }

    /// <summary>The hint shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public bool isFocused => ReferenceEquals(_focused, this);

    /// <summary>Caret blinks per second (on and off once each).</summary>
    public float caretBlinkRate { get; set; } = 1f;

    /// <summary>Whether the caret shows now: only while focused, blinking in real time from the last change or focus.</summary>
    public bool caretVisible
    {
        get
        {
            if (!isFocused)
                return false;
            if (caretBlinkRate <= 0f)
                return true;
            float phase = (Time.realtimeSinceStartup - _caretShownSince) * caretBlinkRate;
            return phase - MathF.Floor(phase) < 0.5f;
        }
    }

    /// <summary>The input that has the focus, if any.</summary>
    public static InputField? focused => _focused.IsAlive() ? _focused : null;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Gives this input the focus; the input that had it ends its edit first.</summary>
    public void ActivateInputField()
    {
        if (isFocused || !IsInteractable())
            return;
        focused?.DeactivateInputField();
        _focused = this;
        _textAtFocus = _text;
        _caretShownSince = Time.realtimeSinceStartup;
    }

    /// <summary>Ends the edit: the focus goes and <see cref="onEndEdit"/> is raised with the text.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused)
            return;
        _focused = null;
        onEndEdit.Invoke(_text);
    }

    /// <summary>Takes typed characters as if they came from the keyboard while focused.</summary>
    public void ProcessTyping(string typed)
    {
        foreach (char character in typed)
        {
            if (!isFocused)
                return;
            if (character == '\n' || character == '\r')
                DeactivateInputField();
            else if (character == '\b')
            {
                if (_text.Length > 0)
                    SetText(_text[..^1], notify: true);
            }
            else if (!char.IsControl(character) && (characterLimit <= 0 || _text.Length < characterLimit))
                SetText(_text + character, notify: true);
        }
    }

    internal override void PointerClick()
    {
    }

    protected override void Update()
    {
        if (!isFocused)
            return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            SetText(_textAtFocus, notify: true);
            DeactivateInputField();
            return;
        }
        string typed = Input.inputString;
        if (typed.Length > 0)
            ProcessTyping(typed);
    }

    protected override void Start() => ShowText();

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (characterLimit > 0 && value.Length > characterLimit)
            value = value[..characterLimit];
        if (value == _text)
            return;
        _text = value;
        _caretShownSince = Time.realtimeSinceStartup;
        ShowText();
        if (notify)
            onValueChanged.Invoke(value);
    }

    private void ShowText()
    {
        if (textComponent is not null)
            textComponent.text = _text;
        if (placeholder is not null)
            placeholder.enabled = _text.Length == 0;
    }

    private static void ResetAll() => _focused = null;
}
