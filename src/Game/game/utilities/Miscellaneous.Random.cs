
namespace Match3.Game.Utilities;

/// <summary>
/// The game's shared static helpers, split by concern over several files. Every random draw comes
/// from the engine's one unseeded generator, so a seeded test can replay the game's choices.
/// </summary>
public static partial class Miscellaneous
{
    /// <summary>A uniformly drawn element. An empty array is an index failure: callers keep their catalogues non-empty.</summary>
    public static T Choose<T>(T[] chances) => chances[UniformRandom.Range(0, chances.Length)];

    /// <summary>A uniformly drawn element of the list; see the array overload.</summary>
    public static T Choose<T>(List<T> chances) => Choose(chances.ToArray());

    /// <summary>
    /// Shuffles the grid in place (Fisher–Yates over its row-major order) and returns the same grid.
    /// Allocates nothing, so the board can reshuffle its gem grid freely.
    /// </summary>
    public static T[,] ShuffleMatrix<T>(T[,] arr)
    {
        int cols = arr.GetLength(1);
        for (int n = arr.Length - 1; n >= 1; n--)
        {
            int a = UniformRandom.Range(0, n + 1);
            (arr[n / cols, n % cols], arr[a / cols, a % cols]) = (arr[a / cols, a % cols], arr[n / cols, n % cols]);
        }
        return arr;
    }

    /// <summary>
    /// A new list holding the elements in a random order; null for a null list. The input is left as it is.
    /// Each element is swapped with one drawn from the part not yet placed, so every order is equally likely.
    /// </summary>
    public static List<T>? RandomizeOrder<T>(List<T>? list)
    {
        if (list is null)
            return null;
        T[] items = list.ToArray();
        for (int i = 0; i < items.Length; i++)
        {
            int j = UniformRandom.Range(i, items.Length);
            (items[i], items[j]) = (items[j], items[i]);
        }
        return [.. items];
    }
}
