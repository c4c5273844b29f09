namespace Match3.Game.Utilities;

/// <summary>The four grid directions; the value indexes <see cref="Miscellaneous.coord4"/>.</summary>
public enum Directions
{
    None = -1,
    Right = 0,
    Down = 1,
    Left = 2,
    Up = 3,
}
