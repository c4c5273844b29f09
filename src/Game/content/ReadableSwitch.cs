
namespace Match3.Content;

/// <summary>
/// Keeps a captioned switch readable on a canvas drawn small: where the canvas's scale would draw the
/// caption below <see cref="LeastTextPixels"/>, the caption is set larger, the track grows with it as
/// far as the switch's height allows, and the switch widens away from its pivot to hold both. At a scale
/// that draws the caption large enough it keeps the sizes it was built with. The canvas's
/// <see cref="ColumnFitter"/> fits it whenever it scales the canvas.
/// </summary>
public sealed class ReadableSwitch : Component
{
    /// <summary>The least height of the caption, in pixels.</summary>
    public const float LeastTextPixels = 12.5f;

    public Text? caption;
    public RectTransform? track;

    private bool _measured;
    private Vector2 _size;
    private Vector2 _trackSize;
    private int _fontSize;
    private float _captionGap;
    private float _captionWidth;

    /// <summary>Fits the switch to a canvas drawn at <paramref name="scale"/> pixels per canvas unit.</summary>
    public void Fit(float scale)
    {
        RectTransform? rect = GetComponent<RectTransform>();
        RectTransform? captionRect = caption?.GetComponent<RectTransform>();
        if (rect is null || caption is null || captionRect is null || track is null || scale <= 0f)
            return;
        if (!_measured)
        {
            // The sizes it was built with: the caption fills the switch right of the track and a gap.
            _size = rect.sizeDelta;
            _trackSize = track.sizeDelta;
            _fontSize = caption.fontSize;
            _captionGap = captionRect.offsetMin.x - _trackSize.x;
            _captionWidth = _size.x - captionRect.offsetMin.x;
            _measured = true;
        }
        float grow = MathF.Max(1f, LeastTextPixels / (_fontSize * scale));
        int fontSize = (int)MathF.Ceiling(_fontSize * grow - 0.01f);
        float trackGrow = MathF.Min(grow, _size.y / _trackSize.y);
        Vector2 trackSize = _trackSize * trackGrow;
        float captionLeft = trackSize.x + _captionGap * trackGrow;

        caption.fontSize = fontSize;
        track.sizeDelta = trackSize;
        captionRect.offsetMin = new Vector2(captionLeft, captionRect.offsetMin.y);
        rect.sizeDelta = new Vector2(captionLeft + _captionWidth * grow, MathF.Max(_size.y, fontSize));
    }
}
