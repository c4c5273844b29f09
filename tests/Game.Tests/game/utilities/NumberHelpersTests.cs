/*
 * Tests integer rounding to even or odd, a modulo that follows the divisor's sign, and a clamped
 * linear mapping between ranges.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Utilities;

public class NumberHelpersTests : GameTest
{
    [Theory]
    [InlineData(3, 4, 3)]
    [InlineData(4, 4, 5)]
    [InlineData(-3, -2, -3)]
    [InlineData(-2, -2, -1)]
    [InlineData(0, 0, 1)]
    public void ToEven_and_ToOdd_round_up_to_the_next_even_or_odd(int n, int even, int odd)
    {
        Assert.Equal(even, Miscellaneous.ToEven(n));
        Assert.Equal(odd, Miscellaneous.ToOdd(n));
    }

    [Theory]
    [InlineData(-1, 5, 4)]
    [InlineData(5, 5, 0)]
    [InlineData(7, 5, 2)]
    [InlineData(-12, 5, 3)]
    [InlineData(3, -5, -2)]
    [InlineData(-3, -5, -3)]
    public void Mod_takes_the_sign_of_the_divisor(int x, int m, int expected) =>
        Assert.Equal(expected, Miscellaneous.Mod(x, m));

    [Fact]
    public void Mod_by_zero_fails() => Assert.Throws<DivideByZeroException>(() => Miscellaneous.Mod(3, 0));

    /// <summary>
    /// Ranges may run downwards: 7 between 10 and 0 is 3/10 of the way, giving 0.3. An empty source
    /// range, 2 to 2, yields the target's start, 7.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 10, 0, 100, 50)]
    [InlineData(20, 0, 10, 0, 100, 100)]
    [InlineData(-4, 0, 10, 0, 100, 0)]
    [InlineData(3, 2, 2, 7, 9, 7)]
    [InlineData(2.5f, 0, 10, 100, 0, 75)]
    [InlineData(7, 10, 0, 0, 1, 0.3f)]
    public void Map_interpolates_and_never_leaves_the_target_range(
        float value, float fromMin, float fromMax, float toMin, float toMax, float expected) =>
        Assert.Equal(expected, Miscellaneous.Map(value, fromMin, fromMax, toMin, toMax), 4);
}
