namespace Match3.Game.Utilities;

public static partial class Miscellaneous
{
    /// <summary>All elements of the grid in row-major order: first index outer, second index inner, both ascending.</summary>
    public static List<T> GetList<T>(T[,] arr)
    {
        var list = new List<T>(arr.Length);
        int rows = arr.GetLength(0);
        int cols = arr.GetLength(1);
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
                list.Add(arr[i, j]);
        return list;
    }

    public static void Populate<T>(T[] arr, T value) => Array.Fill(arr, value);

    public static void Populate<T>(T[,] arr, T value)
    {
        int rows = arr.GetLength(0);
        int cols = arr.GetLength(1);
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
                arr[i, j] = value;
    }

    /// <summary>
    /// Fills a rectangle: <paramref name="x"/> and <paramref name="xLength"/> run along the second index,
    /// <paramref name="y"/> and <paramref name="yLength"/> along the first. A rectangle reaching outside the grid is an index failure.
    /// </summary>
    public static void PopulateArea<T>(T[,] arr, T value, int x, int y, int xLength, int yLength)
    {
        for (int i = y; i < y + yLength; i++)
            for (int j = x; j < x + xLength; j++)
                arr[i, j] = value;
    }
}
