using Raylib_cs;

namespace Match3.Desktop.Text;

/// <summary>The whole window pixels that a run of glyph quads touches: their union rounded outwards.</summary>
internal struct InkBounds
{
    private float _left, _top, _right, _bottom;

    /// <summary>Bounds that take quads in; <c>default</c> ones ignore them, so drawing without asking costs nothing.</summary>
    public static InkBounds empty => new() { isTracked = true, _left = float.MaxValue, _top = float.MaxValue, _right = float.MinValue, _bottom = float.MinValue };

    public bool isTracked { get; private set; }

    public readonly bool isEmpty => !isTracked || _right <= _left || _bottom <= _top;

    public void Add(Rectangle quad)
    {
        _left = MathF.Min(_left, quad.X);
        _top = MathF.Min(_top, quad.Y);
        _right = MathF.Max(_right, quad.X + quad.Width);
        _bottom = MathF.Max(_bottom, quad.Y + quad.Height);
    }

    public readonly int left => (int)MathF.Floor(_left);
    public readonly int top => (int)MathF.Floor(_top);
    public readonly int width => (int)MathF.Ceiling(_right) - left;
    public readonly int height => (int)MathF.Ceiling(_bottom) - top;
}
