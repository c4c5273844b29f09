namespace Match3.Board;

/// <summary>The shape of a match: a line in one direction, or both at once (an L, T or plus).</summary>
[Flags]
public enum MatchType
{
    Invalid = 0,
    Horizontal = 1,
    Vertical = 2,
    Cross = Horizontal | Vertical,
}
