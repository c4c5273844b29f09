/*
 * Checks how ShelfPacker places rectangles in a fixed sheet, using numbers small enough to follow
 * by hand. Each test makes its own packer and calls TryAllocate in a fixed order; since every
 * placement depends on the ones before it, reordering the calls changes the expected corners. The
 * cases cover filling a shelf, opening another, refusing a size and starting over after Reset.
 */
using Match3.Desktop.Drawing.Fast;

namespace Match3.Desktop.Tests.Drawing.Fast;

public sealed class ShelfPackerTests
{
    [Fact]
    public void Rectangles_fill_a_shelf_left_to_right_then_open_the_next_below()
    {
        var packer = new ShelfPacker(100, 40);
        Assert.True(packer.TryAllocate(60, 10, out int x1, out int y1));
        Assert.True(packer.TryAllocate(40, 9, out int x2, out int y2));
        // 60 + 40 already takes the full width of 100, so this one cannot stay on the first shelf.
        Assert.True(packer.TryAllocate(30, 10, out int x3, out int y3));
        Assert.Equal((0, 0), (x1, y1));
        Assert.Equal((60, 0), (x2, y2));
        // The first shelf is full; the next starts below its height rounded up to the step.
        Assert.Equal((0, 12), (x3, y3));
        // The area counts the sizes asked for, 600 + 360 + 300 = 1260, without the height lost to
        // rounding.
        Assert.Equal(60 * 10 + 40 * 9 + 30 * 10, packer.usedArea);
    }

    [Fact]
    public void A_short_rectangle_opens_its_own_shelf_instead_of_wasting_a_tall_one()
    {
        var packer = new ShelfPacker(100, 100);
        Assert.True(packer.TryAllocate(20, 40, out _, out _));
        Assert.True(packer.TryAllocate(20, 8, out int x, out int y));
        Assert.Equal((0, 40), (x, y));
        // A rectangle nearly as tall as the first goes beside it.
        Assert.True(packer.TryAllocate(20, 30, out x, out y));
        // The shelf at y = 40 was opened for a height of 8, so 30 fits only the first one, right
        // of its 20 used pixels.
        Assert.Equal((20, 0), (x, y));
    }

    [Theory]
    [InlineData(101, 5)]
    [InlineData(5, 41)]
    [InlineData(0, 5)]
    [InlineData(5, -1)]
    public void A_rectangle_that_cannot_fit_the_sheet_gets_no_place(int w, int h)
    {
        var packer = new ShelfPacker(100, 40);
        Assert.False(packer.TryAllocate(w, h, out _, out _));
        Assert.Equal(0, packer.usedArea);
    }

    [Fact]
    public void A_full_sheet_refuses_until_reset_and_then_starts_at_the_top_again()
    {
        var packer = new ShelfPacker(64, 32);
        int placed = 0;
        while (packer.TryAllocate(16, 16, out _, out _))
            placed++;
        // Four squares of 16 fill a width of 64, and two such shelves fill the height of 32.
        Assert.Equal(8, placed);
        Assert.False(packer.TryAllocate(1, 1, out _, out _));

        packer.Reset();
        Assert.Equal(0, packer.usedArea);
        Assert.True(packer.TryAllocate(64, 26, out int x, out int y));
        Assert.Equal((0, 0), (x, y));
        // The height of 26 rounds up to 28, which leaves 4 rows: just enough for a height of 3.
        Assert.True(packer.TryAllocate(64, 3, out _, out y));
        Assert.Equal(28, y);
    }

    [Fact]
    public void The_last_shelf_may_be_shorter_than_the_rounding_when_the_rectangle_fits_it()
    {
        var packer = new ShelfPacker(64, 30);
        // Rounded up, 29 would pass the sheet's height of 30, yet the rectangle itself fits and
        // must be placed.
        Assert.True(packer.TryAllocate(64, 29, out _, out int y));
        Assert.Equal(0, y);
    }
}
