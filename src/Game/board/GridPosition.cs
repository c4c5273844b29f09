namespace Match3.Board;

/// <summary>A cell of the board: <see cref="x"/> is the column (0 = leftmost), <see cref="y"/> the row (0 = bottom, growing upward).</summary>
public struct GridPosition : IEquatable<GridPosition>
{
    public int x;
    public int y;

    public GridPosition(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>One row up.</summary>
    public static GridPosition up => new(0, 1);

    public static GridPosition operator +(GridPosition a, GridPosition b) => new(a.x + b.x, a.y + b.y);

    public static bool operator ==(GridPosition a, GridPosition b) => a.x == b.x && a.y == b.y;

    public static bool operator !=(GridPosition a, GridPosition b) => !(a == b);

    /// <summary>The component-wise minimum: the lower-left corner of the box around both cells.</summary>
    public static GridPosition Min(GridPosition a, GridPosition b) => new(Math.Min(a.x, b.x), Math.Min(a.y, b.y));

    /// <summary>The component-wise maximum: the upper-right corner of the box around both cells.</summary>
    public static GridPosition Max(GridPosition a, GridPosition b) => new(Math.Max(a.x, b.x), Math.Max(a.y, b.y));

    public readonly bool Equals(GridPosition other) => this == other;

    public override readonly bool Equals(object? obj) => obj is GridPosition other && this == other;

    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() => $"({x}, {y})";
}
