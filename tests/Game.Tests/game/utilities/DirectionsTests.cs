/*
 * Checks the direction step tables against the enum names, so that reordering either one alone
 * fails. Column 0 holds the vertical step and column 1 the horizontal.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Utilities;

public class DirectionsTests : GameTest
{
    // The step a direction's name promises: up and right positive.
    private static (int vertical, int horizontal) StepNamedBy(string name) =>
        (name.Contains("Up") ? 1 : name.Contains("Down") ? -1 : 0,
         name.Contains("Right") ? 1 : name.Contains("Left") ? -1 : 0);

    [Fact]
    public void Every_step_row_points_where_its_direction_is_named()
    {
        // None is skipped because it has no step; the other values are used directly as row
        // numbers, which the length checks below complete by ruling out surplus rows.
        foreach (Directions d in Enum.GetValues<Directions>().Where(d => d != Directions.None))
            Assert.Equal(StepNamedBy(d.ToString()), (Miscellaneous.coord4[(int)d, 0], Miscellaneous.coord4[(int)d, 1]));

        foreach (Directions8 d in Enum.GetValues<Directions8>().Where(d => d != Directions8.None))
            Assert.Equal(StepNamedBy(d.ToString()), (Miscellaneous.coord8[(int)d, 0], Miscellaneous.coord8[(int)d, 1]));

        Assert.Equal(4, Miscellaneous.coord4.GetLength(0));
        Assert.Equal(8, Miscellaneous.coord8.GetLength(0));
    }
}
