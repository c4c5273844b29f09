/*
 * Tests the helpers that flatten and fill two-dimensional arrays. GetList fixes the reading order,
 * first index outer, and the other tests use it to compare whole grids as flat lists.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Utilities;

public class GridHelpersTests : GameTest
{
    [Fact]
    public void GetList_flattens_first_index_outer_second_inner()
    {
        var grid = new string[2, 3];
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 3; j++)
                grid[i, j] = $"{i},{j}";

        Assert.Equal(["0,0", "0,1", "0,2", "1,0", "1,1", "1,2"], Miscellaneous.GetList(grid));
        Assert.Empty(Miscellaneous.GetList(new int[0, 4]));
    }

    [Fact]
    public void Populate_sets_every_element()
    {
        var line = new int[4];
        Miscellaneous.Populate(line, 7);
        Assert.All(line, v => Assert.Equal(7, v));

        var grid = new int[3, 2];
        Miscellaneous.Populate(grid, 9);
        Assert.All(Miscellaneous.GetList(grid), v => Assert.Equal(9, v));
    }

    [Fact]
    public void PopulateArea_runs_x_along_the_second_index_and_y_along_the_first()
    {
        var grid = new int[3, 4];
        // The start is column 1 of row 0, so the cells set are [0, 1] and [0, 2]; swapping the
        // axes would set [1, 0] instead of [0, 2].
        Miscellaneous.PopulateArea(grid, 1, x: 1, y: 0, xLength: 2, yLength: 1);
        Assert.Equal([0, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0], Miscellaneous.GetList(grid));

        // Fills [1, 3] and [2, 3], which in rows of four are the flat positions 7 and 11.
        Miscellaneous.PopulateArea(grid, 2, x: 3, y: 1, xLength: 1, yLength: 2);
        Assert.Equal([0, 1, 1, 0, 0, 0, 0, 2, 0, 0, 0, 2], Miscellaneous.GetList(grid));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(2, 0)]
    [InlineData(-1, 3)]
    public void PopulateArea_with_an_empty_rectangle_changes_nothing(int xLength, int yLength)
    {
        var grid = new int[3, 3];
        // A zero or negative length on either axis means no cells, not an error, even when the
        // other length is positive.
        Miscellaneous.PopulateArea(grid, 5, 0, 0, xLength, yLength);
        Assert.All(Miscellaneous.GetList(grid), v => Assert.Equal(0, v));
    }

    [Fact]
    public void PopulateArea_reaching_outside_the_grid_is_an_index_failure()
    {
        var grid = new int[2, 2];
        // Starting at column 1 with a length of 2 asks for column 2, and the grid has only columns
        // 0 and 1.
        Assert.Throws<IndexOutOfRangeException>(() => Miscellaneous.PopulateArea(grid, 1, 1, 0, 2, 1));
    }
}
