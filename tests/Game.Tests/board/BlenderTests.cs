/*
 * Checks how a blender gathers its row and column into a cross match, and how one that it meets is
 * set off in turn. Each test lays out a 6 by 6 board from text, top row first, with X for a
 * blender and a dot for an empty cell, then calls GetMatch on one blender. The gems it takes are
 * in the returned match, and those of chained blenders are in that match's specialMatches, with no
 * gem in two matches.
 */
namespace Match3.Tests.Board;

public class BlenderTests : BoardTest
{
    private static BlenderGem Blender(int x, int y) => Assert.IsType<BlenderGem>(At(x, y));

    /// <summary>
    /// Expects the same answer for every listed cell: with holds false, a single listed cell found
    /// in the match fails the check.
    /// </summary>
    private static void AssertHolds(MatchInfo match, string cells, bool holds)
    {
        foreach (GridPosition cell in Letters.Cells(cells))
            Assert.True(match.matches.Any(gem => gem.position == cell) == holds, $"{cell} held: expected {holds}");
    }

    [Fact]
    public void A_blender_alone_matches_its_whole_row_and_column()
    {
        MakeBareBoard();
        Layout("OLMABM/LOAMLA/ABBOLL/AAXMOM/OLOLBA/OMABAO");

        MatchInfo match = Blender(2, 2).GetMatch();

        Assert.Equal(MatchType.Cross, match.type);
        // Row and column hold six gems each and share the blender itself, which counts once: 11.
        Assert.Equal(6 + 6 - 1, match.GetScore());
        Assert.Same(At(2, 2), match.pivot);
        AssertHolds(match, "0,2 1,2 3,2 4,2 5,2 2,0 2,1 2,3 2,4 2,5", true);
        Assert.Empty(match.specialMatches);
    }

    [Fact]
    public void A_blender_met_in_the_row_is_set_off_and_keeps_only_what_the_first_did_not_take()
    {
        MakeBareBoard();
        Layout("OLMABM/LOAMLA/ABBOLL/XABXOM/OLOLBA/OMABAO");
        BlenderGem first = Blender(0, 2), second = Blender(3, 2);

        MatchInfo match = first.GetMatch();

        AssertHolds(match, "1,2 2,2 0,0 0,5", true);
        // The walk along the row stops at the second blender. Neither that blender nor the gems
        // behind it belong to the first match.
        AssertHolds(match, "3,2 4,2", false);
        Assert.Equal([second], first.blenders);
        Assert.True(first.activated && second.activated);
        MatchInfo chained = Assert.Single(match.specialMatches);
        Assert.Same(second, chained.pivot);
        AssertHolds(chained, "3,2 4,2 5,2 3,0 3,5", true);
        // The second blender walks back along the same row, but those gems are already taken, so
        // its own match leaves them out.
        AssertHolds(chained, "1,2 2,2 0,2", false);
        Assert.Equal(MatchType.Cross, chained.type);
    }

    [Fact]
    public void Chained_blenders_each_expand_once_and_a_later_one_keeps_none_of_the_earlier_gems()
    {
        MakeBareBoard();
        // Two blenders side by side in row 2, and a third at the top of the second's column.
        Layout("OLMXBM/LOAMLA/ABBOLL/AAXXOM/OLOLBA/OMABAO");
        BlenderGem left = Blender(2, 2), right = Blender(3, 2), top = Blender(3, 5);

        MatchInfo match = left.GetMatch();

        AssertHolds(match, "3,2", false);
        // Both chained matches hang on the match of the blender that began the chain, in the order
        // they were set off, although each blender lists only those it met itself.
        Assert.Equal(2, match.specialMatches.Count);
        MatchInfo fromRight = match.specialMatches[0], fromTop = match.specialMatches[1];
        Assert.Same(right, fromRight.pivot);
        Assert.Same(top, fromTop.pivot);
        AssertHolds(fromRight, "2,2 3,5", false);
        AssertHolds(fromRight, "3,3 3,4 4,2 5,2", true);
        // The top blender's row is its own; its column below was taken by the right one.
        AssertHolds(fromTop, "0,5 5,5", true);
        AssertHolds(fromTop, "3,4 3,3", false);
        Assert.Equal([right], left.blenders);
        Assert.Equal([top], right.blenders);
    }

    [Fact]
    public void An_empty_cell_ends_the_walk_and_a_blender_beyond_it_is_not_claimed()
    {
        MakeBareBoard();
        Layout("OLMABM/LOAMLA/ABBOLL/X.XMOM/OLOLBA/OMABAO");
        BlenderGem first = Blender(0, 2), beyond = Blender(2, 2);

        MatchInfo match = first.GetMatch();

        // The gap at 1,2 stops the walk right beside the blender, so the row adds nothing and the
        // column's six gems, the blender included, are the score.
        Assert.Equal(6, match.GetScore()); // its column only
        Assert.Empty(first.blenders);
        Assert.False(beyond.activated);
        Assert.Empty(match.specialMatches);
    }

    [Fact]
    public void A_blender_reads_as_the_special_kind_with_no_minimum_and_a_reset_makes_it_idle()
    {
        MakeBareBoard();
        Layout("OLMABM/LOAMLA/ABBOLL/XABXOM/OLOLBA/OMABAO");
        BlenderGem blender = Blender(0, 2);

        // The written values are hidden, not lost: type still reads Special and minMatch 0, while
        // _type keeps Apple.
        blender.type = GemType.Apple;
        blender.minMatch = 3;
        // The row holds another blender at 3,2, so this call activates the blender and fills its
        // list, which gives the reset something to clear.
        blender.GetMatch();
        blender.ResetSpecialGem();

        Assert.Equal(GemType.Special, blender.type);
        Assert.Equal(0, blender.minMatch);
        Assert.Equal(GemType.Apple, blender._type);
        Assert.False(blender.activated);
        Assert.Empty(blender.blenders);
    }
}
