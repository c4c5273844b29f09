/*
 * Supplies the vector arithmetic that positions, directions and scales are computed with. The
 * operators build new values component by component, and the distance, stepping and interpolation
 * helpers are composed from them. Two notions of equality coexist: the operators tolerate small
 * differences, while Equals and the hash code work on exact components.
 */
namespace Platform.Mathematics;

/// <summary>A world point or direction: three floats in world units.</summary>
public struct Vector3 : IEquatable<Vector3>
{
    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z = 0f)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public static Vector3 zero => default;
    public static Vector3 one => new(1f, 1f, 1f);
    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);

    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    public readonly float sqrMagnitude => x * x + y * y + z * z;

    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDistance"/>, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 delta = target - current;
        float distance = delta.magnitude;
        // The zero test matters when maxDistance is negative: the first test then fails even at
        // the target, and the division below would yield NaN.
        if (distance <= maxDistance || distance == 0f)
            return target;
        // From (0, 0, 0) toward (3, 4, 0) with maxDistance 2, the distance is 5, the factor 0.4
        // and the result (1.2, 1.6, 0).
        return current + delta * (maxDistance / distance);
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathx.Clamp01(t);
        return a + (b - a) * t;
    }

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float s) => new(a.x * s, a.y * s, a.z * s);
    public static Vector3 operator *(float s, Vector3 a) => new(a.x * s, a.y * s, a.z * s);
    public static Vector3 operator /(Vector3 a, float s) => new(a.x / s, a.y / s, a.z / s);

    /// <summary>Approximate equality: the points are closer than a hundred-thousandth of a unit.</summary>
    public static bool operator ==(Vector3 a, Vector3 b) => (a - b).sqrMagnitude < 1e-10f;
    /// <summary>
    /// A NaN component makes the comparison in == false, so such a vector is != even to itself.
    /// </summary>
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);
    /// <summary>
    /// Drops z without a cast, so a round trip through Vector2 returns with z at 0.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);

    /// <summary>
    /// Exact, unlike ==, so that equal keys hash alike: (0, 0, 0) and (0.000001, 0, 0) are == but
    /// not Equals.
    /// </summary>
    public readonly bool Equals(Vector3 other) => x == other.x && y == other.y && z == other.z;
    public override readonly bool Equals(object? obj) => obj is Vector3 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => FormattableString.Invariant($"({x:0.###}, {y:0.###}, {z:0.###})");
}
