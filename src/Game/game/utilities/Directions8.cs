namespace Match3.Game.Utilities;

/// <summary>The eight grid directions, clockwise from the right; the value indexes <see cref="Miscellaneous.coord8"/>.</summary>
public enum Directions8
{
    None = -1,
    Right = 0,
    RightDown = 1,
    Down = 2,
    LeftDown = 3,
    Left = 4,
    LeftUp = 5,
    Up = 6,
    RightUp = 7,
}
