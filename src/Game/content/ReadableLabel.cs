
namespace Match3.Content;

/// <summary>
/// Keeps a label readable on a canvas drawn small: where the canvas's scale would draw its text below
/// <see cref="ReadableSwitch.LeastTextPixels"/>, the text is set larger, and a box of its own (not one
/// stretched over its parent, such as a button's caption) grows as high as the text about its pivot;
/// at a scale that draws it large enough it keeps the size it was built with.
/// The canvas's <see cref="ColumnFitter"/> fits it whenever it scales the canvas.
/// </summary>
public sealed class ReadableLabel : Component
{
    private Text? _text;
    private bool _measured;
    private int _fontSize;
    private Vector2 _size;

    /// <summary>Fits the label to a canvas drawn at <paramref name="scale"/> pixels per canvas unit.</summary>
    public void Fit(float scale)
    {
        _text ??= GetComponent<Text>();
        RectTransform? rect = GetComponent<RectTransform>();
        if (_text is null || rect is null || scale <= 0f)
            return;
        if (!_measured)
        {
            _fontSize = _text.fontSize;
            _size = rect.sizeDelta;
            _measured = true;
        }
        float grow = MathF.Max(1f, ReadableSwitch.LeastTextPixels / (_fontSize * scale));
        int fontSize = (int)MathF.Ceiling(_fontSize * grow - 0.01f);
        if (_text.fontSize != fontSize)
            _text.fontSize = fontSize;
        if (rect.anchorMin.y != rect.anchorMax.y)
            return;
        var size = new Vector2(_size.x, MathF.Max(_size.y, fontSize));
        if (rect.sizeDelta != size)
            rect.sizeDelta = size;
    }
}
