
namespace Match3.Game.Utilities;

public static partial class Miscellaneous
{
    /// <summary>An odd number goes up to the next even one (3 → 4, -3 → -2); an even one stays.</summary>
    public static int ToEven(int n) => n + (n & 1);

    /// <summary>An even number goes up to the next odd one (4 → 5, -2 → -1); an odd one stays.</summary>
    public static int ToOdd(int n) => n + (~n & 1);

    /// <summary>The remainder taking the sign of <paramref name="m"/>: Mod(-1, 5) = 4. <paramref name="m"/> must not be 0.</summary>
    public static int Mod(int x, int m) => ((x % m) + m) % m;

    /// <summary>
    /// Maps <paramref name="value"/> from one range onto another. The position in the source range is
    /// clamped, so the result never leaves the target range; an empty source range maps to <paramref name="toMin"/>.
    /// </summary>
    public static float Map(float value, float fromMin, float fromMax, float toMin, float toMax)
    {
        float t = fromMin == fromMax ? 0f : Mathx.Clamp01((value - fromMin) / (fromMax - fromMin));
        return toMin + (toMax - toMin) * t;
    }
}
