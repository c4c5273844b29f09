namespace Platform.UI;

/// <summary>
/// A text label. The backend draws <see cref="characters"/> in <see cref="font"/> at
/// <see cref="fontSize"/> canvas units. A text that changes all the time (a running clock) can be
/// set from characters (<see cref="SetCharacters"/>): the label keeps them in a buffer of its own
/// and makes the string only when <see cref="text"/> is read, so a backend that draws the
/// characters shows every change without a new string.
/// </summary>
public sealed class Text : Graphic
{
    // The text as a string; null while it is held only in _chars.
    private string? _text = string.Empty;
    private char[] _chars = [];
    private int _length;

    public Text() => color = new Color(0.196f, 0.196f, 0.196f, 1f);

    /// <summary>The text shown; null reads as the empty text.</summary>
    public string text
    {
        get => _text ??= new string(_chars, 0, _length);
        set => _text = value ?? string.Empty;
    }

    /// <summary>The text shown, read without making a string.</summary>
    public ReadOnlySpan<char> characters => _text is string made ? made.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>Shows <paramref name="value"/>, copied into the label's own buffer; the same text again changes nothing.</summary>
    public void SetCharacters(ReadOnlySpan<char> value)
    {
        if (characters.SequenceEqual(value))
            return;
        if (_chars.Length < value.Length)
            _chars = new char[Math.Max(value.Length, 2 * _chars.Length)];
        value.CopyTo(_chars);
        _length = value.Length;
        _text = null;
    }

    public int fontSize { get; set; } = 14;

    /// <summary>The name of the font the backend draws with; empty for its default font.</summary>
    public string font { get; set; } = string.Empty;

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public override string ToString() => $"{name} \"{text}\"";
}
