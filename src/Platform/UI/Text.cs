namespace Platform;

/// <summary>A text label. The backend draws <see cref="text"/> in <see cref="font"/> at <see cref="fontSize"/> canvas units.</summary>
public sealed class Text : Graphic
{
    private string _text = string.Empty;

    public Text() => color = new Color(0.196f, 0.196f, 0.196f, 1f);

    /// <summary>The text shown; null reads as the empty text.</summary>
    public string text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    public int fontSize { get; set; } = 14;

    /// <summary>The name of the font the backend draws with; empty for its default font.</summary>
    public string font { get; set; } = string.Empty;

    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;

    public override string ToString() => $"{name} \"{_text}\"";
}
