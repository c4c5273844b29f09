/*
 * Checks which swaps HintController finds and when it shows one of them. The search tests make a
 * bare board, add the controller, lay out letters and call FindHints, then read the entries, each
 * a gem with its partners. The tests of the wait load the playing scene instead and step the
 * engine through the thirty seconds. Layouts are written top row first while At counts y from the
 * bottom, so the last row of a layout is y = 0.
 */
namespace Match3.Tests.Board;

public class HintTests : BoardTest
{
    /// <summary>
    /// Tests reach the controller through HintController.instance and drop the returned one, so
    /// this has to run before FindHints.
    /// </summary>
    private static HintController MakeHints()
    {
        HintController hints = new GameObject("Hints").AddComponent<HintController>();
        return hints;
    }

    /// <summary>
    /// Gives null when the gem in that cell has no entry of its own; an empty cell makes At throw
    /// instead.
    /// </summary>
    private static HintInfo? EntryOf(int x, int y) =>
        HintController.instance!.hints.FirstOrDefault(info => info.gem == At(x, y));

    [Fact]
    public void A_board_without_a_move_has_no_hints()
    {
        MakeBareBoard();
        MakeHints();
        Layout("OLMABM/LOAMLA/ABBOLL/AABMOM/OLOLBA/OMABAO");

        HintController.FindHints();

        Assert.False(HintController.hasHints);
    }

    [Fact]
    public void Gems_of_one_kind_are_never_swapped_in_the_search()
    {
        // Swapping two of the three Apples would "match", but equal gems are never tried.
        MakeBareBoard(4, 1);
        MakeHints();
        Layout("AAAB");

        HintController.FindHints();

        Assert.False(HintController.hasHints);
    }

    [Fact]
    public void A_gem_with_several_partners_has_one_entry_listing_them_in_discovery_order()
    {
        MakeBareBoard(5, 3);
        MakeHints();
        // The Apple in the centre completes a line whichever way it goes: down fills row 0, left
        // fills column 1, right fills column 3 and up fills row 2. The expected order is therefore
        // below, left, right, above.
        Layout("MAOAM/OBACO/MALAM");

        HintController.FindHints();

        HintInfo entry = Assert.Single(HintController.instance!.hints, info => info.gem == At(2, 1));
        Assert.Equal(new[] { At(2, 0), At(1, 1), At(3, 1), At(2, 2) }, entry.swaps);
        Assert.Equal("MAOAM/OBACO/MALAM".Split('/'), Rows()); // every try is swapped back
    }

    [Fact]
    public void When_both_swapped_gems_would_match_only_the_first_gains_the_move()
    {
        MakeBareBoard(4, 3);
        MakeHints();
        // Swapping (1, 1) with (2, 1) gives three B in column 1 and three A in column 2, so both
        // gems match, yet the move is listed once, under (1, 1).
        Layout("MBAO/LABL/OBAM");

        HintController.FindHints();

        HintInfo entry = Assert.Single(HintController.instance!.hints);
        Assert.Same(At(1, 1), entry.gem);
        Assert.Equal(new[] { At(2, 1) }, entry.swaps);
        Assert.Null(EntryOf(2, 1));
    }

    [Fact]
    public void Every_neighbour_of_a_blender_gives_a_hint()
    {
        MakeBareBoard();
        MakeHints();
        // This is the layout without a move with one B at (2, 2) turned into a blender, so these
        // four swaps count because of the blender and not because of a line.
        Layout("OLMABM/LOAMLA/ABBOLL/AAXMOM/OLOLBA/OMABAO");

        HintController.FindHints();

        HintInfo entry = Assert.Single(HintController.instance!.hints, info => info.gem == At(2, 2));
        Assert.Equal(new[] { At(2, 1), At(1, 2), At(3, 2), At(2, 3) }, entry.swaps);
    }

    [Fact]
    public void A_shown_hint_makes_one_of_the_moves_blink_until_it_is_stopped()
    {
        MakeBareBoard(4, 3);
        MakeHints();
        Layout("MBAO/LABL/OBAM");
        HintController.FindHints();

        HintController.ShowHint();
        HintController.ShowHint(); // a second one while one shows does nothing

        HintInfo shown = HintController.instance!.currentHint!;
        Assert.True(HintController.isShowing);
        // The layout has one entry with one partner, so the choice of hint cannot vary here.
        Assert.Same(At(2, 1), shown.currentSwap);
        Assert.True(At(1, 1).animator!.GetBool("hinting") && At(2, 1).animator!.GetBool("hinting"));

        HintController.StopCurrentHint();
        HintController.StopCurrentHint();
        Assert.False(HintController.isShowing);
        Assert.False(At(1, 1).animator!.GetBool("hinting") || At(2, 1).animator!.GetBool("hinting"));
    }

    [Fact]
    public void The_hint_shows_after_thirty_seconds_of_an_idle_board_and_not_while_the_board_moves()
    {
        LoadPlayingScene();
        StartGameAndSettle();
        HintController hints = HintController.instance!;
        Sequence timer = hints.hinting!;
        Assert.Equal(30f, hints.hintDelay);

        HintController.StartHinting();
        // Starting again while the timer runs keeps the same sequence, so the wait is not set back
        // to zero.
        Assert.Same(timer, hints.hinting);

        Engine.StepSeconds(29.8f);
        Assert.False(HintController.isShowing);

        // A failed swap at the end of the wait: the time counts, but the hint waits for the board.
        ReplaceBoard("OLMABM/LOAMLA/ABBOLL/AABMOM/OLOLBA/OMABAO");
        // O and M at the left of the bottom row make no line when swapped, so the gems go back.
        // That keeps the board busy while 29.8 s + 0.2 s reach the full thirty.
        BoardController.TryMatch(At(0, 0), At(1, 0));
        Engine.StepSeconds(0.2f);
        Assert.True(BoardController.updatingBoard);
        Assert.False(HintController.isShowing);
        Assert.True(Engine.StepUntil(() => !BoardController.updatingBoard, 1f));
        // The waiting hint gets one more frame after the board comes to rest before it is
        // expected.
        Engine.Step(Frame);
        Assert.True(HintController.isShowing);
        Assert.Null(hints.hinting);

        HintController.StartHinting(); // no timer while a hint shows
        Assert.Null(hints.hinting);
    }

    [Fact]
    public void With_no_move_made_the_hint_appears_thirty_seconds_after_the_board_settled()
    {
        LoadPlayingScene();
        StartGameAndSettle();
        float settledAt = Time.time;

        Assert.True(Engine.StepUntil(() => HintController.isShowing, 31f));

        Assert.Equal(30f, Time.time - settledAt, 1);
        HintInfo shown = HintController.instance!.currentHint!;
        // Which partner blinks is not fixed on a random board, so only its membership in the entry
        // is checked.
        Assert.Contains(shown.currentSwap!, shown.swaps);
        Assert.True(shown.gem.animator!.GetBool("hinting"));
    }
}
