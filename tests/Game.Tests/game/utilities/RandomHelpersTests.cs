/*
 * Exercises the random helpers of Miscellaneous: drawing one element, shuffling a matrix in place
 * and shuffling a list into a copy. Tests whose outcome depends on the draws seed UniformRandom
 * first, so a check such as "the order changed" gives the same answer on each run. The two
 * distribution tests count the orders of three elements over many shuffles and hand the counts to
 * one shared check.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Utilities;

public class RandomHelpersTests : GameTest
{
    private const int Draws = 60_000;

    [Fact]
    public void Choose_draws_every_element_and_only_those()
    {
        UniformRandom.Seed(7);
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal("only", Miscellaneous.Choose(new[] { "only" })));

        var list = new List<int> { 10, 20, 30 };
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
            seen.Add(Miscellaneous.Choose(list));
        // Order sorts the set, since a HashSet promises no order. With 300 draws, the chance that
        // a fair choice misses one of three elements is negligible, about 3 × (2/3)^300.
        Assert.Equal([10, 20, 30], seen.Order());
    }

    [Fact]
    public void Choose_of_an_empty_collection_is_an_index_failure()
    {
        Assert.Throws<IndexOutOfRangeException>(() => Miscellaneous.Choose(Array.Empty<int>()));
        Assert.Throws<IndexOutOfRangeException>(() => Miscellaneous.Choose(new List<int>()));
    }

    [Fact]
    public void ShuffleMatrix_moves_elements_in_place_and_keeps_the_same_set()
    {
        UniformRandom.Seed(3);
        int[,] grid = new int[4, 5];
        // Each cell gets its own number, from 0 at [0, 0] to 19 at [3, 4], so a lost or doubled
        // element shows once the list is sorted.
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 5; j++)
                grid[i, j] = i * 5 + j;

        int[,] result = Miscellaneous.ShuffleMatrix(grid);

        Assert.Same(grid, result);
        Assert.Equal(Enumerable.Range(0, 20), Miscellaneous.GetList(grid).Order());
        Assert.NotEqual(Enumerable.Range(0, 20), Miscellaneous.GetList(grid));
    }

    [Fact]
    public void ShuffleMatrix_leaves_empty_and_single_cell_grids_as_they_are()
    {
        var single = new[,] { { "gem" } };
        Assert.Same(single, Miscellaneous.ShuffleMatrix(single));
        Assert.Equal("gem", single[0, 0]);

        var empty = new string[0, 3];
        Assert.Same(empty, Miscellaneous.ShuffleMatrix(empty));
    }

    [Fact]
    public void ShuffleMatrix_gives_every_arrangement_of_a_small_grid_equally_often()
    {
        UniformRandom.Seed(11);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < Draws; i++)
        {
            // A new grid for each round, because the shuffle writes into the array it is given and
            // would otherwise start from the last result.
            var grid = new[,] { { 'a', 'b', 'c' } };
            Miscellaneous.ShuffleMatrix(grid);
            string key = string.Concat(Miscellaneous.GetList(grid));
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        AssertUniformOverSixOrders(counts);
    }

    [Fact]
    public void RandomizeOrder_returns_a_new_list_and_leaves_the_input_alone()
    {
        Assert.Null(Miscellaneous.RandomizeOrder<int>(null));

        UniformRandom.Seed(5);
        var input = Enumerable.Range(0, 20).ToList();
        List<int>? shuffled = Miscellaneous.RandomizeOrder(input);

        Assert.NotNull(shuffled);
        Assert.NotSame(input, shuffled);
        // The input is still in ascending order, which shows that the shuffle worked on a copy.
        Assert.Equal(Enumerable.Range(0, 20), input);
        Assert.Equal(Enumerable.Range(0, 20), shuffled.Order());
        Assert.NotEqual(input, shuffled);
        Assert.Empty(Miscellaneous.RandomizeOrder(new List<int>())!);
    }

    [Fact]
    public void RandomizeOrder_gives_every_order_equally_often()
    {
        UniformRandom.Seed(13);
        var counts = new Dictionary<string, int>();
        var input = new List<char> { 'a', 'b', 'c' };
        for (int i = 0; i < Draws; i++)
        {
            string key = string.Concat(Miscellaneous.RandomizeOrder(input)!);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        AssertUniformOverSixOrders(counts);
    }

    // A skewed shuffle of three elements is off by 11 % or more on some order; sampling noise here is under 3 %.
    private static void AssertUniformOverSixOrders(Dictionary<string, int> counts)
    {
        // An order that never came up has no entry, so the ranges below could not notice it; this
        // count does.
        Assert.Equal(6, counts.Count);
        const double expected = Draws / 6.0;
        // 60,000 draws over six orders give 10,000 expected each, so a count must lie between
        // 9,500 and 10,500.
        Assert.All(counts, pair => Assert.InRange(pair.Value, expected * 0.95, expected * 1.05));
    }
}
