using System.Numerics;
using Raylib_cs;

namespace Match3.Desktop.Pictures;

/// <summary>Filled shapes that raylib lacks or that need care, for the painters.</summary>
internal static class Shapes
{
    /// <summary>A filled triangle in any winding (raylib culls one winding, so both are sent).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Raylib.DrawTriangle(a, b, c, color);
        Raylib.DrawTriangle(a, c, b, color);
    }

    /// <summary>A filled convex quadrilateral, corners in order around it.</summary>
    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>A filled convex polygon, corners in order around it.</summary>
    public static void Convex(ReadOnlySpan<Vector2> corners, Color color)
    {
        for (int i = 1; i + 1 < corners.Length; i++)
            Triangle(corners[0], corners[i], corners[i + 1], color);
    }

    /// <summary>The corners of a convex polygon moved outward by <paramref name="by"/> from its centre, for an outline drawn underneath.</summary>
    public static Vector2[] Grow(ReadOnlySpan<Vector2> corners, float by)
    {
        Vector2 centre = Vector2.Zero;
        foreach (Vector2 corner in corners)
            centre += corner;
        centre /= corners.Length;
        var grown = new Vector2[corners.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            Vector2 away = corners[i] - centre;
            float length = away.Length();
            grown[i] = length > 0f ? corners[i] + away / length * by : corners[i];
        }
        return grown;
    }

    /// <summary>An ellipse turned by <paramref name="degrees"/>, as a fan of triangles.</summary>
    public static void TurnedEllipse(Vector2 centre, float radiusX, float radiusY, float degrees, Color color, int segments = 40)
    {
        float turn = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
        Vector2 Point(int i)
        {
            float t = i * 2f * MathF.PI / segments;
            float x = MathF.Cos(t) * radiusX, y = MathF.Sin(t) * radiusY;
            return centre + new Vector2(x * cos - y * sin, x * sin + y * cos);
        }
        for (int i = 0; i < segments; i++)
            Triangle(centre, Point(i), Point(i + 1), color);
    }

    /// <summary>A thick line with round ends.</summary>
    public static void Stroke(Vector2 from, Vector2 to, float thickness, Color color)
    {
        Raylib.DrawLineEx(from, to, thickness, color);
        Raylib.DrawCircleV(from, thickness * 0.5f, color);
        Raylib.DrawCircleV(to, thickness * 0.5f, color);
    }
}
