using Raylib_cs;

namespace Match3.Desktop.Drawing;

/// <summary>
/// Nested clip rectangles in window pixels. raylib keeps one scissor rectangle, so each push
/// clips to the part shared with the rectangles pushed before (a text field inside a scroll view
/// draws only where both show it) and each pop puts the outer one back.
/// </summary>
internal sealed class ClipStack
{
    private readonly List<Rectangle> _stack = [];
    private Rectangle? _outer;

    /// <summary>
    /// The rectangle the whole frame is drawn in (the part of the window being drawn again), or
    /// none: every clip lies within it, and popping the last puts it back rather than ending the scissor.
    /// </summary>
    public Rectangle? outer
    {
        get => _outer;
        set
        {
            _outer = value;
            _stack.Clear();
        }
    }

    public int depth => _stack.Count;

    /// <summary>The rectangle drawing is clipped to now, if any.</summary>
    public Rectangle? current => _stack.Count > 0 ? _stack[^1] : null;

    public void Push(Rectangle area)
    {
        Rectangle clip = _stack.Count > 0 ? Intersect(_stack[^1], area) : _outer is Rectangle frame ? Intersect(frame, area) : area;
        _stack.Add(clip);
        Apply(clip);
    }

    public void Pop()
    {
        _stack.RemoveAt(_stack.Count - 1);
        if (_stack.Count > 0)
            Apply(_stack[^1]);
        else
            EndClips();
    }

    /// <summary>Forgets every clip (the start of a canvas).</summary>
    public void Clear()
    {
        if (_stack.Count > 0)
            EndClips();
        _stack.Clear();
    }

    private void EndClips()
    {
        if (_outer is Rectangle frame)
            Apply(frame);
        else
            Raylib.EndScissorMode();
    }

    // Whole pixels that cover the rectangle's inside: a left edge at 10.4 starts at pixel 10.
    private static void Apply(Rectangle clip)
    {
        int left = (int)MathF.Floor(clip.X), top = (int)MathF.Floor(clip.Y);
        int right = (int)MathF.Ceiling(clip.X + clip.Width), bottom = (int)MathF.Ceiling(clip.Y + clip.Height);
        Raylib.BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float left = MathF.Max(a.X, b.X), top = MathF.Max(a.Y, b.Y);
        float right = MathF.Min(a.X + a.Width, b.X + b.Width), bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(left, top, MathF.Max(0f, right - left), MathF.Max(0f, bottom - top));
    }
}
