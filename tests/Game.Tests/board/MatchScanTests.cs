/*
 * Checks how matches are found from a start cell, how the quick test compares with the full
 * search, and how matches and their fall positions are joined. Tests lay out a small bare board
 * from letters, call GetMatch or a neighbouring method on one gem, and compare the MatchInfo that
 * comes back. Letters.Cells turns text such as "1,0" into positions and Letters.Describe turns
 * results back into text, so the order of the cells is tested along with their content. The last
 * row of a layout is y = 0.
 */
namespace Match3.Tests.Board;

public class MatchScanTests : BoardTest
{
    // Each board is 4 x 4, written top row first; the start cell is x,y.
    [Theory]
    [InlineData("MOBL/BLMO/LMOB/AAAB", "1,0", MatchType.Horizontal, "1,0 0,0 2,0", "1,0")]
    [InlineData("MOBL/BLMO/LMOB/AAAA", "3,0", MatchType.Horizontal, "3,0 2,0 1,0 0,0", "3,0")]
    [InlineData("AMOB/AOBL/ALMO/AMOB", "0,2", MatchType.Vertical, "0,2 0,1 0,0 0,3", "0,2")]
    // An L: every gem of it yields the whole shape pivoted on the corner.
    [InlineData("MOBL/ABMO/ALOB/AAAB", "0,0", MatchType.Cross, "0,0 1,0 2,0 0,1 0,2", "0,0")]
    [InlineData("MOBL/ABMO/ALOB/AAAB", "2,0", MatchType.Cross, "2,0 1,0 0,0 0,1 0,2", "0,0")]
    [InlineData("MOBL/ABMO/ALOB/AAAB", "0,2", MatchType.Cross, "0,0 1,0 2,0 0,2 0,1", "0,0")]
    // A plus around (1,1), from its centre and from the end of an arm.
    [InlineData("MOBL/BAMO/AAAB/LAOB", "1,1", MatchType.Cross, "1,1 0,1 2,1 1,0 1,2", "1,1")]
    [InlineData("MOBL/BAMO/AAAB/LAOB", "1,2", MatchType.Cross, "1,1 0,1 2,1 1,2 1,0", "1,1")]
    // A T whose stem starts at the crossing.
    [InlineData("MAOB/BALO/AAAB/LOMB", "2,1", MatchType.Cross, "2,1 1,1 0,1 1,2 1,3", "1,1")]
    public void A_scan_finds_the_line_or_the_whole_cross(string rows, string start, MatchType type, string gems, string pivot)
    {
        MakeBareBoard(4, 4);
        Layout(rows);
        GridPosition from = Letters.Cells(start)[0];

        MatchInfo match = At(from.x, from.y).GetMatch();

        Assert.Equal(type, match.type);
        // In a plain line the start gem comes first, then the gems to its left or below, then
        // those to its right or above: from 0,2 in a column of four the order is 0,2 0,1 0,0 0,3.
        // A change in scan order fails here even when the same gems are found.
        Assert.Equal(gems, Letters.Describe(match.matches));
        Assert.Equal(Letters.Cells(pivot)[0], match.pivot!.position);
        // Each gem scores one point, so an L of five scores 5; the gem at the crossing is held and
        // counted once.
        Assert.Equal(match.matches.Count, match.GetScore());
    }

    /// <summary>
    /// Tries every cell as the start, so a false match cannot hide behind a lucky choice. In the
    /// third layout cell (2, 0) is empty and splits three A into two and one.
    /// </summary>
    [Theory]
    [InlineData("MOBL/BLMO/LMOB/AABO")] // two of a kind
    [InlineData("MOBL/BLMO/AAOB/AABO")] // a 2 x 2 square
    [InlineData("MOBL/BLMO/LMOB/AA.A")] // an empty cell ends the scan
    public void Two_in_a_row_a_square_or_a_gap_is_no_match(string rows)
    {
        MakeBareBoard(4, 4);
        Layout(rows);

        for (int x = 0; x < 4; x++)
        {
            for (int y = 0; y < 4; y++)
            {
                BaseGem? gem = BoardController.GetGem(x, y);
                if (gem is null)
                    continue;
                MatchInfo match = gem.GetMatch();
                Assert.False(match.isValid, $"({x}, {y}) matched {Letters.Describe(match.matches)}");
                Assert.Equal(0, match.GetScore());
            }
        }
    }

    // The quick test the hint search and the chain pass use must agree with the full search on every cell,
    // whatever the lines, gaps and minimum lines (2 makes pairs count, 4 lets a line of three fail).
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    public void The_quick_match_test_agrees_with_the_full_search(int seed, int minMatch)
    {
        // The fixed seed gives the same boards on each run, so a failing one can be produced
        // again.
        var random = new Random(seed);
        for (int round = 0; round < 40; round++)
        {
            MakeBareBoard(5, 5);
            var rows = new string[5];
            // One cell in eight draws from all four characters and the rest from the three
            // letters, so a gap turns up with a chance of 1/8 x 1/4 = 1/32, less than one per
            // board of 25 cells on average. Three kinds on so few cells make lines frequent.
            for (int row = 0; row < rows.Length; row++)
                rows[row] = new string([.. Enumerable.Range(0, 5).Select(_ => "MAO."[random.Next(random.Next(8) == 0 ? 4 : 3)])]);
            Layout(rows);
            // About a third of the gems get the other minimum and the rest keep their own, so gems
            // with different minimums meet in one line.
            foreach (BaseGem? gem in BoardController.gemBoard)
                if (gem is not null && random.Next(3) == 0)
                    gem.minMatch = minMatch;

            foreach (BaseGem? gem in BoardController.gemBoard)
            {
                if (gem is null)
                    continue;
                bool quick = gem.HasMatch();
                Assert.True(quick == gem.GetMatch().isValid, $"({gem.position}) on {string.Join('/', rows)}: quick test said {quick}");
            }
        }
    }

    [Fact]
    public void The_scan_reads_the_edges_and_the_line_box()
    {
        MakeBareBoard(6, 1);
        Layout("MAAAAA");

        // Starts on the last column, where the scan has no cell to its right, and runs left until
        // the M at x = 0. The box then spans x = 1 to 5, which is 5 - 1 + 1 = 5 cells wide and one
        // high.
        MatchInfo line = At(5, 0).GetMatch();

        Assert.Equal(MatchType.Horizontal, line.type);
        Assert.Equal(5, line.GetScore());
        Assert.Equal(new GridPosition(1, 0), line.minPosition);
        Assert.Equal(new GridPosition(5, 0), line.maxPosition);
        Assert.Equal(5, line.horizontalLenght);
        Assert.Equal(1, line.verticalLenght);
    }

    [Theory]
    [InlineData("MOBL/BLMO/LMOB/AAAB", "1,0", "1,0 0,0 2,0")]
    // A vertical line scanned from its middle: the lowest cell, then one entry for the gem above the start.
    [InlineData("MAOB/BALO/LAMB/OBMA", "1,2", "1,1 1,3")]
    [InlineData("MAOB/BALO/LAMB/OBMA", "1,3", "1,1")]
    public void Fall_positions_keep_the_lowest_cell_of_each_column_first(string rows, string start, string fall)
    {
        MakeBareBoard(4, 4);
        Layout(rows);
        GridPosition from = Letters.Cells(start)[0];

        // From 1,2 the line is met as 1,2 1,1 1,3: the lower 1,1 takes the place of 1,2, and 1,3
        // stays as a second entry. From 1,3 the scan only goes down, so 1,1 alone is left.
        Assert.Equal(fall, Letters.Describe(At(from.x, from.y).GetMatch().GetFallPositions()));
    }

    [Theory]
    [InlineData("1,0", "1,2 2,0", "1,0 1,2 2,0")]
    [InlineData("1,3", "1,1", "1,1")]
    [InlineData("", "2,2 3,1", "2,2 3,1")]
    [InlineData("2,2", "", "2,2")]
    public void Joined_fall_lists_keep_one_lowest_entry_per_column_first(string a, string b, string joined)
    {
        List<GridPosition> first = [.. Letters.Cells(a)], second = [.. Letters.Cells(b)];

        // A lower cell in the second list replaces the first list's entry for that column, as 1,1
        // does with 1,3. A higher one is kept behind it: 1,0 joined with 1,2 2,0 keeps all three.
        List<GridPosition> result = MatchInfo.JoinFallPositions(first, second);

        Assert.Equal(joined, Letters.Describe(result));
        // With one side empty the other list itself comes back, not a copy, so a caller that
        // changes the result changes its input too.
        if (first.Count == 0)
            Assert.Same(second, result);
        if (second.Count == 0)
            Assert.Same(first, result);
    }

    [Theory]
    [InlineData("MOBL/BLMO/OOOB/AAAB")] // two lines of different kinds
    [InlineData("AOBL/ALMO/AMOB/OAAA")] // one kind, no shared gem
    public void Lines_that_do_not_cross_do_not_join_and_stay_as_they_were(string rows)
    {
        MakeBareBoard(4, 4);
        Layout(rows);
        // Hands out the gem's own check as a delegate, which the line searches use to decide which
        // gems belong.
        Func<BaseGem, bool> sameKind(BaseGem gem) => gem.validateGem;
        MatchInfo a = BoardController.GetHorizontalMatch(At(1, 0), sameKind(At(1, 0)));
        // The first layout has its second line in row 1, so that is searched sideways. The other
        // has it in column 0 from y = 1 to 3, ending just above the O at (0, 0), so it never
        // touches the bottom line.
        MatchInfo b = rows.Split('/')[2] == "OOOB"
            ? BoardController.GetHorizontalMatch(At(1, 1), sameKind(At(1, 1)))
            : BoardController.GetVerticalMatch(At(0, 2), sameKind(At(0, 2)));
        // Described before the join, so that a join which altered its inputs would show in the
        // comparison below.
        string aBefore = Letters.Describe(a.matches), bBefore = Letters.Describe(b.matches);

        MatchInfo joined = MatchInfo.JoinCrossedMatches(a, b);

        // A failed join gives an empty invalid record, not null, so callers test isValid.
        Assert.False(joined.isValid);
        Assert.Empty(joined.matches);
        Assert.Equal(aBefore, Letters.Describe(a.matches));
        Assert.Equal(bBefore, Letters.Describe(b.matches));
        Assert.True(a.isValid && b.isValid);
    }

    [Fact]
    public void A_record_without_gems_is_empty_and_its_list_of_gems_is_a_copy()
    {
        var empty = new MatchInfo();
        Assert.Equal(MatchType.Invalid, empty.type);
        // An empty record has the same box as a single cell at (0, 0), so only its type or isValid
        // tells the two apart.
        Assert.Equal(new GridPosition(0, 0), empty.minPosition);
        Assert.Equal(new GridPosition(0, 0), empty.maxPosition);
        Assert.Equal(0, empty.GetScore());

        MakeBareBoard(4, 1);
        Layout("AAAM");
        MatchInfo line = At(0, 0).GetMatch();
        List<BaseGem> copy = line.matches;
        // Clearing the returned list leaves the match with its three gems, so a match cannot be
        // edited through this property.
        copy.Clear();
        Assert.Equal(3, line.matches.Count);
    }
}
