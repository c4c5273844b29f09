/*
 * Plays whole moves on fixed letter boards and checks swapping, matching, scoring, falling,
 * refilling, shuffling and settling. A test lays out its board with PlayOn and starts an action on
 * BoardController. It then steps the engine by exact times or until the score changes, looks at
 * the half-finished state, and often calls Settle to check the end. The refill is random, so after
 * it the tests check general facts, such as that no line is left, rather than exact gems. The
 * board, score and touch state are static, so each step builds on what the one before left there.
 */
namespace Match3.Tests.Board;

public class SwapAndCascadeTests : BoardTest
{
    // No line and no possible move anywhere.
    private const string NoMoves = "OLMABM/LOAMLA/ABBOLL/AABMOM/OLOLBA/OMABAO";
    // Swapping (2,2) with (3,2) makes one line of three Breads in column 2.
    private const string LineOfThree = "ACLOCB/MABALL/BOBMMA/OLOBCC/OBOOMA/MMLMLM";
    // Swapping (2,2) with (3,2) makes an L of Oranges with its corner at (2,2).
    private const string Corner = "AMABLM/LMOALL/OAOLAL/OOLOLA/CLLCLO/LOBOBA";

    /// <summary>
    /// Holds the frame number of each EndUpdatingBoard. The tests look only at the count: one entry
    /// means that the board settled once, none that it never did. The test framework makes a new
    /// instance for each test case, so the list starts empty.
    /// </summary>
    private readonly List<int> _settled = [];

    /// <summary>
    /// The order matters: the game needs its scene, and the starting board must be at rest before
    /// it is replaced. The handler is added last, so that a settle during the start is not counted.
    /// </summary>
    private void PlayOn(string rows)
    {
        LoadPlayingScene();
        StartGameAndSettle();
        ReplaceBoard(rows);
        BoardController.EndUpdatingBoard += CountSettle;
    }

    private void CountSettle() => _settled.Add(Time.frameCount);

    private static string shownMessage => UIController.instance!.msgText!.text;

    /// <summary>
    /// The name of the clip the effects source holds now, or null when it holds none.
    /// </summary>
    private static string? lastEffect => SoundController.instance!.sfxSource!.clip?.name;

    /// <summary>Steps until the score moves away from <paramref name="before"/>: the first batch has been destroyed and scored.</summary>
    private static void StepUntilScored(int before) =>
        Assert.True(Engine.StepUntil(() => GameController.score != before, 5f), "nothing was scored");

    [Fact]
    public void A_swap_that_makes_no_line_goes_there_and_back_and_changes_nothing()
    {
        PlayOn(NoMoves);
        int score = GameController.score;
        BaseGem from = At(2, 2), to = At(2, 3);

        BoardController.TryMatch(from, to);
        Assert.True(TouchController.cancel);
        // A move of one cell takes 1 / SwapSpeed seconds. Stopping one frame short shows that the
        // grid still has the old positions while the gems are under way.
        Engine.StepSeconds(1f / PlayingScene.SwapSpeed - Frame);
        Assert.Equal(new GridPosition(2, 2), from.position);
        Engine.Step(Frame);
        // The grid swaps when the move's time is up; the board acts before the gems' last step of that frame.
        Assert.Equal(new GridPosition(2, 3), from.position);
        // The grid changes before the gem's last step, so the gem may still be as much as one
        // frame's travel short of its cell.
        float oneStep = PlayingScene.SwapSpeed * Frame;
        Assert.True(Vector3.Distance(from.transform.position, BoardController.GetWorldPosition(2, 3)) <= oneStep + 1e-4f);

        Engine.StepSeconds(1f / PlayingScene.SwapSpeed + Frame);
        AssertAt(BoardController.GetWorldPosition(2, 2), from.transform.position);
        AssertAt(BoardController.GetWorldPosition(2, 3), to.transform.position);
        // Both swapped gems are Breads, so the rows would read the same if they had stayed
        // exchanged. The two transform checks above are what prove the way back.
        Assert.Equal(NoMoves.Split('/'), Rows());
        Assert.Equal(score, GameController.score);
        Assert.False(TouchController.cancel);
        Assert.False(BoardController.updatingBoard);
    }

    [Fact]
    public void A_match_record_asked_for_outside_the_board_keeps_its_gems_through_later_moves()
    {
        // The board's passes take their records again once done; a record handed to any other caller is its own.
        UniformRandom.Seed(5);
        PlayOn(LineOfThree);
        BoardController.TryMatch(At(2, 2), At(3, 2));
        Settle(); // the board's own passes have run, and the hints are of this board
        HintInfo hint = HintController.instance!.hints[0];
        // The first swap puts the hinted gem where it makes a line, GetMatch records that line,
        // and swapping the same pair again restores the board before play goes on.
        BoardController.SwapGems(hint.gem, hint.swaps[0]);
        MatchInfo held = hint.gem.GetMatch();
        BoardController.SwapGems(hint.gem, hint.swaps[0]);
        // The gems and the shape are copied out, because a record that was reused would change in
        // place, and comparing it with itself would show nothing.
        BaseGem[] heldGems = [.. held.matches];
        (MatchType type, GridPosition min, GridPosition max) heldShape = (held.type, held.minPosition, held.maxPosition);
        Assert.True(held.isValid);

        PlayHintedMoves(20);

        Assert.Equal(heldShape, (held.type, held.minPosition, held.maxPosition));
        Assert.Equal(heldGems.Length, held.count);
        for (int i = 0; i < heldGems.Length; i++)
            Assert.Same(heldGems[i], held.matches[i]);
    }

    /// <summary>
    /// Each round needs at least one hint on the settled board. The board provides it by shuffling
    /// when no move is left, so hints[0] can be read after every Settle.
    /// </summary>
    private static void PlayHintedMoves(int moves)
    {
        for (int move = 0; move < moves; move++)
        {
            HintInfo hint = HintController.instance!.hints[0];
            BoardController.TryMatch(hint.gem, hint.swaps[0]);
            Settle();
        }
    }

    [Fact]
    public void A_line_of_three_scores_three_and_the_counter_is_back_at_zero_once_the_board_has_settled()
    {
        PlayOn(LineOfThree);
        int before = GameController.score;

        BoardController.TryMatch(At(2, 2), At(3, 2));
        StepUntilScored(before);

        Assert.Equal(before + 3, GameController.score);
        Assert.Equal(1, BoardController.matchCounter);
        Assert.Equal("Good!", shownMessage);
        Assert.Equal("match", lastEffect);
        // (2,3) is the middle of the cleared line (2,2) to (2,4). It is seen empty because the
        // stepping stopped as soon as the score changed, before the gap was refilled.
        Assert.Null(BoardController.GetGem(2, 3));

        Settle();
        Assert.Equal(0, BoardController.matchCounter);
        Assert.False(TouchController.cancel);
        // However many batches the random refill adds to the cascade, the end of the update is
        // announced once.
        Assert.Single(_settled);
        Assert.True(HintController.hasHints);
        Assert.True(HintController.instance!.hinting!.isRunning);
        Assert.Null(BoardModelTests.FindLine());
    }

    [Fact]
    public void Gems_above_an_emptied_stretch_fall_and_new_gems_drop_in_one_after_another()
    {
        PlayOn(NoMoves);
        BoardController board = BoardController.instance!;
        BaseGem top = At(4, 5);
        BaseGem below = At(4, 1);
        BoardController.DestroyGems([At(4, 2), At(4, 3), At(4, 4)]);
        Engine.StepSeconds(0.5f);
        int newestBefore = LatestGemId();

        // The call names the lowest emptied cell of the column. The grid is already rearranged
        // when StartSequence returns, with no step in between: the gem from (4,5) belongs to
        // (4,2), and three new gems own the cells above it. Only the transforms still have to
        // catch up.
        board.StartSequence(board.FallGems([new GridPosition(4, 2)]));

        Assert.Same(top, At(4, 2));
        Assert.Same(below, At(4, 1));
        BaseGem row5 = At(4, 5), row4 = At(4, 4), row3 = At(4, 3);
        Assert.True(newestBefore < row5.instanceId && row5.instanceId < row4.instanceId && row4.instanceId < row3.instanceId,
            "new gems are made from the top down");
        AssertAt(BoardController.GetWorldPosition(4, 4), row3.transform.position); // made one cell above its own

        // The time to fall one cell. The new gems land in turn, row 5 after one such time, row 4
        // after two and row 3 after three. The old top gem falls three cells, so it arrives
        // together with the last of them.
        float landing = 1f / PlayingScene.FallSpeed;
        Engine.StepSeconds(landing);
        AssertAt(BoardController.GetWorldPosition(4, 5), row5.transform.position);
        AssertAt(BoardController.GetWorldPosition(4, 5), row4.transform.position); // waits for the one above
        Engine.StepSeconds(landing);
        AssertAt(BoardController.GetWorldPosition(4, 4), row4.transform.position);
        AssertAt(BoardController.GetWorldPosition(4, 4), row3.transform.position);
        Engine.StepSeconds(landing);
        AssertAt(BoardController.GetWorldPosition(4, 3), row3.transform.position);
        AssertAt(BoardController.GetWorldPosition(4, 2), top.transform.position);
    }

    private static int LatestGemId() =>
        GameObject.FindObjectsOfType<BaseGem>().Max(gem => gem.instanceId);

    [Fact]
    public void A_cross_scores_its_five_gems_and_leaves_a_blender_in_its_corner()
    {
        PlayOn(Corner);
        int before = GameController.score;

        // The Orange from (3,2) completes the row (0,2) to (2,2) and the column (2,2) to (2,4).
        // The shared corner counts once, so 3 + 3 - 1 = 5 gems are scored.
        BoardController.TryMatch(At(2, 2), At(3, 2));
        StepUntilScored(before);

        Assert.Equal(before + 5, GameController.score);
        BlenderGem blender = Assert.IsType<BlenderGem>(BoardController.GetGem(2, 2));
        Assert.Equal(new GridPosition(2, 2), blender.position);
        foreach (GridPosition cell in Letters.Cells("0,2 1,2 2,3 2,4"))
            Assert.Null(BoardController.GetGem(cell));

        Settle();
        // Looked for on the whole grid, because later matches in the cascade may let the blender
        // fall from (2,2).
        Assert.Contains(BoardController.gemBoard.Cast<BaseGem>(), gem => gem is BlenderGem);
        AssertNoSpecialGemOffTheGrid();
    }

    // A blender at (0,3) swapped down into row 2, where another blender stands three cells away at (3,2);
    // a third blender at (5,5) is not in their way.
    private const string TwoBlendersInARow = "OLMABX/LOAMLA/XBBOLL/AABXOM/OLOLBA/OMABAO";

    /// <summary>
    /// The number of combo messages limits the counter. With six messages it reaches 5 and the 16
    /// gems give 16 x 5 = 80; with three it stops at 3 and they give 16 x 3 = 48.
    /// </summary>
    [Theory]
    [InlineData(6, 5, 80)]
    [InlineData(3, 3, 48)]
    public void A_blender_clears_its_row_and_column_and_sets_off_the_blender_it_meets(int messages, int counter, int points)
    {
        PlayOn(TwoBlendersInARow);
        GameData.instance!.comboMessages = GameDataContent.ComboMessages[..messages];
        int before = GameController.score;
        BlenderGem first = (BlenderGem)At(0, 3), second = (BlenderGem)At(3, 2), apart = (BlenderGem)At(5, 5);
        int firstId = first.instanceId, secondId = second.instanceId;

        // The swap takes the first blender to (0,2), in one row with the second. Together they
        // clear row 2 and columns 0 and 3, which is 6 + 5 + 5 = 16 cells.
        BoardController.TryMatch(first, At(0, 2));
        StepUntilScored(before);

        Assert.Equal(counter, BoardController.matchCounter);
        Assert.Equal(before + points, GameController.score); // 8 + 8 gems, times the blender's multiplier
        Assert.Equal(GameDataContent.ComboMessages[counter - 1], shownMessage);
        for (int x = 0; x < 6; x++)
            Assert.Null(BoardController.GetGem(x, 2));
        for (int y = 0; y < 6; y++)
        {
            Assert.Null(BoardController.GetGem(0, y));
            Assert.Null(BoardController.GetGem(3, y));
        }
        Assert.False(BoardController.GetGem(5, 5) is null);

        Settle();
        // Destroyed: the object pool may give the same object out again for a new gem of the refill, under a new id.
        Assert.True(Gone(first, firstId) && Gone(second, secondId));
        Assert.True(apart.IsAlive());
        foreach (BlenderGem blender in GameObject.FindObjectsOfType<BlenderGem>())
        {
            // A blender on the settled board, even one the pool has handed out again, must carry
            // no activation or list of met blenders over from an earlier use.
            Assert.False(blender.activated);
            Assert.Empty(blender.blenders);
        }
        AssertNoSpecialGemOffTheGrid();
    }

    // Swapping the Apple at (2,2) onto the blender at (3,2) makes an L of Apples cornered at (3,2), inside the
    // row the blender then clears.
    private const string CrossInsideABlendersRow = "OLMCBM/LOAALA/ABBALL/ACAXAA/OLOLBA/OMABAO";

    [Fact]
    public void A_cross_that_the_swapped_blender_also_clears_still_leaves_its_new_blender_on_the_grid()
    {
        PlayOn(CrossInsideABlendersRow);
        BaseGem apple = At(2, 2);
        BlenderGem blender = (BlenderGem)At(3, 2);
        int before = GameController.score;

        // The Apple at (3,2) joins (4,2) and (5,2) in the row and (3,3) and (3,4) in the column.
        // The old blender lands on (2,2) and clears row 2, which includes the cell where the new
        // one is made.
        BoardController.TryMatch(apple, blender);
        StepUntilScored(before);

        BlenderGem made = Assert.IsType<BlenderGem>(BoardController.GetGem(3, 2));
        Assert.NotSame(blender, made);
        Settle();
        Assert.True(made.IsAlive());
        AssertNoSpecialGemOffTheGrid();
    }

    // A U of seven Apples: two crossings of one kind, found as two crosses that share the bottom row.
    private const string TwoCrossingsOfOneKind = "OLMABM/LOAMLA/CBBOLL/ACAMOM/ALALBA/AAABAO";

    [Fact]
    public void A_shape_with_two_crossings_is_cleared_as_one_joined_match_that_leaves_one_blender()
    {
        PlayOn(TwoCrossingsOfOneKind);
        int before = GameController.score;

        // The shape already lies on the board, so a plain update finds it without a swap. Its
        // crossings are at (0,0) and (2,0), and the blender is expected at the first.
        BoardController.UpdateBoard();
        StepUntilScored(before);

        // The joined record lists the shared bottom gems twice: 5 + 4 entries, scored once with counter 1.
        Assert.Equal(1, BoardController.matchCounter);
        Assert.Equal(before + 9, GameController.score);
        BlenderGem made = Assert.Single(GameObject.FindObjectsOfType<BlenderGem>());
        Assert.Same(made, BoardController.GetGem(0, 0));
        Settle();
        AssertNoSpecialGemOffTheGrid();
    }

    [Fact]
    public void When_the_clock_runs_out_during_a_cascade_the_board_stops_without_hints_or_a_settle()
    {
        PlayOn(LineOfThree);
        GameController.timeLeft = 0.05f;
        // Out of reach: a goal reached by the cascade (the refill is random) would wind the clock back up.
        GameController.currentGoalScore = int.MaxValue;
        // Hinting is stopped beforehand, so that a null at the end shows that the finished cascade
        // did not start it again.
        HintController.StopHinting();

        BoardController.TryMatch(At(2, 2), At(3, 2));
        Assert.True(Engine.StepUntil(() => !BoardController.updatingBoard, 10f));

        // A normal settle puts the counter back to zero. Here it keeps its value, which shows that
        // a match took place and that the closing steps were skipped.
        Assert.True(BoardController.matchCounter >= 1);
        Assert.Empty(_settled);
        Assert.Null(HintController.instance!.hinting);
    }

    [Fact]
    public void A_board_without_moves_is_shuffled_and_settles_again_with_a_move()
    {
        PlayOn(NoMoves);
        var gems = BoardController.gemBoard.Cast<BaseGem>().ToHashSet();

        BoardController.UpdateBoard();
        Assert.False(HintController.hasHints);
        // The shuffle comes 0.25 seconds after the update, so one frame earlier the rows must be
        // unchanged.
        Engine.StepSeconds(0.25f - Frame);
        Assert.Equal(NoMoves.Split('/'), Rows());
        Engine.Step(Frame);
        Assert.NotEqual(NoMoves.Split('/'), Rows());
        Assert.True(BoardController.gemBoard.Cast<BaseGem>().All(gems.Contains), "a shuffle keeps the same gems");

        // Every moving gem takes 4 / fallSpeed seconds, whatever its distance.
        Engine.StepSeconds(4f / PlayingScene.FallSpeed - Frame);
        Assert.Contains(gems, gem => gem.transform.position != BoardController.GetWorldPosition(gem.position));
        Engine.StepSeconds(2 * Frame);
        // Gems matched since the shuffle have left the grid or are gone, so only those still in
        // their own cell are checked.
        Assert.All(gems.Where(gem => gem.IsAlive() && BoardController.GetGem(gem.position) == gem),
            gem => AssertAt(BoardController.GetWorldPosition(gem.position), gem.transform.position));

        Settle();
        Assert.True(HintController.hasHints);
        Assert.Null(BoardModelTests.FindLine());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_gems_takes_them_off_the_grid_and_with_a_pivot_gathers_them_at_the_first(bool moveToPivot)
    {
        PlayOn(NoMoves);
        List<BaseGem> line = [At(1, 1), At(2, 1), At(3, 1)];

        float seconds = BoardController.DestroyGems(line, moveToPivot);

        Assert.All(line, gem => Assert.Null(BoardController.GetGem(gem.position)));
        float glide = 2f / PlayingScene.FallSpeed;
        // The farthest gem glides two cells, from (3,1) to the pivot at (1,1). The returned time
        // is the longer of that glide and the matched animation.
        Assert.Equal(moveToPivot ? MathF.Max(glide, GemsAnimation.MatchedLength) : GemsAnimation.MatchedLength, seconds, 4);
        Engine.StepSeconds(GemsAnimation.MatchedLength - Frame);
        Assert.True(line[2].IsAlive());
        if (moveToPivot)
            Assert.True(line[2].transform.position.x < BoardController.GetWorldPosition(3, 1).x);
        else
            AssertAt(BoardController.GetWorldPosition(3, 1), line[2].transform.position);
        Engine.StepSeconds(2 * Frame);
        Assert.False(line[0].IsAlive() || line[1].IsAlive() || line[2].IsAlive());
    }

    /// <summary>
    /// A pooled object can be alive again as another gem, so a changed id counts as gone too.
    /// </summary>
    private static bool Gone(BaseGem gem, int idWhenOnTheBoard) => !gem.IsAlive() || gem.instanceId != idWhenOnTheBoard;

    internal static void AssertNoSpecialGemOffTheGrid()
    {
        // A cleared blender lives on until its disappearing animation has played.
        Engine.StepSeconds(1f);
        foreach (BlenderGem blender in GameObject.FindObjectsOfType<BlenderGem>())
            Assert.Same(blender, BoardController.GetGem(blender.position));
    }
}
