namespace Match3.Game.Utilities;

public static partial class Miscellaneous
{
    /// <summary>Steps (vertical, horizontal) for each <see cref="Directions"/> value, up and right positive.</summary>
    public static readonly int[,] coord4 =
    {
        { 0, 1 },   // Right
        { -1, 0 },  // Down
        { 0, -1 },  // Left
        { 1, 0 },   // Up
    };

    /// <summary>Steps (vertical, horizontal) for each <see cref="Directions8"/> value, up and right positive.</summary>
    public static readonly int[,] coord8 =
    {
        { 0, 1 },   // Right
        { -1, 1 },  // RightDown
        { -1, 0 },  // Down
        { -1, -1 }, // LeftDown
        { 0, -1 },  // Left
        { 1, -1 },  // LeftUp
        { 1, 0 },   // Up
        { 1, 1 },   // RightUp
    };
}
