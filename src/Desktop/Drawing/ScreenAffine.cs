using System.Numerics;
using Raylib_cs;

namespace Match3.Desktop.Drawing;

/// <summary>
/// A scale and a shift in window pixels, for the looks that animations add on top of a widget
/// (a label that pulses grows about its centre). Composes as animations nest.
/// </summary>
internal readonly record struct ScreenAffine(float scaleX, float scaleY, float shiftX, float shiftY)
{
    public static ScreenAffine identity => new(1f, 1f, 0f, 0f);

    public Vector2 Apply(Vector2 point) => new(point.X * scaleX + shiftX, point.Y * scaleY + shiftY);

    public Rectangle Apply(Rectangle rect)
    {
        Vector2 a = Apply(new Vector2(rect.X, rect.Y));
        Vector2 b = Apply(new Vector2(rect.X + rect.Width, rect.Y + rect.Height));
        return new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>This transform after a scale about <paramref name="pivot"/> and a shift, both in pixels before this transform.</summary>
    public ScreenAffine Then(Vector2 scale, Vector2 pivot, Vector2 shift)
    {
        // inner(p) = pivot + (p - pivot) * scale + shift; result(p) = this(inner(p)).
        float innerShiftX = pivot.X - pivot.X * scale.X + shift.X;
        float innerShiftY = pivot.Y - pivot.Y * scale.Y + shift.Y;
        return new ScreenAffine(
            scaleX * scale.X,
            scaleY * scale.Y,
            scaleX * innerShiftX + shiftX,
            scaleY * innerShiftY + shiftY);
    }

    /// <summary>The average scale, for sizes that scale uniformly such as text.</summary>
    public float uniformScale => (MathF.Abs(scaleX) + MathF.Abs(scaleY)) * 0.5f;
}
