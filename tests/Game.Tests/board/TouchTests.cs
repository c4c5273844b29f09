/*
 * Sends scripted finger touches through the screen to TouchController and checks what reaches the
 * gems or a recording element. Most tests start from a settled board without moves, so a swap that
 * is asked for undoes itself and the rows must read as before. Whether a swap was asked for shows
 * in updatingBoard and in the "swap" effect, and elementClicked tells what is held. A touch has to
 * be followed by an engine step before its effect is checked.
 */
namespace Match3.Tests.Board;

public class TouchTests : BoardTest
{
    private const string NoMoves = "OLMABM/LOAMLA/ABBOLL/AABMOM/OLOLBA/OMABAO";

    private static Vector2 Screen(Vector3 world) => TouchScript.ScreenPointOf(world);

    /// <summary>
    /// The offsets are in world units, where a cell is one unit wide, so 0.9 ends just short of the
    /// next cell's centre.
    /// </summary>
    private static Vector2 Screen(int x, int y, float dx = 0f, float dy = 0f) =>
        Screen(BoardController.GetWorldPosition(x, y) + new Vector3(dx, dy, 0f));

    private static TouchController touch => TouchController.instance!;

    private static string? lastEffect => SoundController.instance!.sfxSource!.clip?.name;

    private static void PlayOnNoMoves()
    {
        LoadPlayingScene();
        StartGameAndSettle();
        ReplaceBoard(NoMoves);
        // Cleared last, so that a clip found later comes from the test's own actions and not from
        // the start of the game.
        SoundController.instance!.sfxSource!.clip = null;
    }

    /// <summary>
    /// The longer axis picks the neighbour. The offset (0.6, 0.65) is about 0.88 long and slightly
    /// more vertical, so it asks for (2,3) and not (3,2).
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.65f, 2, 3)]
    [InlineData(-0.8f, 0.1f, 1, 2)]
    [InlineData(0.1f, -0.9f, 2, 1)]
    [InlineData(0.9f, -0.3f, 3, 2)]
    public void A_drag_past_three_quarters_of_a_cell_asks_to_swap_with_the_neighbour_that_way(float dx, float dy, int x, int y)
    {
        PlayOnNoMoves();
        BaseGem dragged = At(2, 2), neighbour = At(x, y);

        TouchScript.Drag(Screen(2, 2), Screen(2, 2, dx, dy), moveFrames: 3);

        Assert.True(BoardController.updatingBoard, "no swap was asked for");
        Assert.Equal("swap", lastEffect);
        Assert.Null(touch.elementClicked);
        // Less than one cell from its goal means that the gem has already left its own cell.
        Assert.True(Vector3.Distance(neighbour.transform.position, BoardController.GetWorldPosition(2, 2)) < 1f, "the neighbour moves toward the dragged gem");
        Assert.True(Vector3.Distance(dragged.transform.position, BoardController.GetWorldPosition(x, y)) < 1f);
        Settle();
        Assert.Equal(NoMoves.Split('/'), Rows());
    }

    // In world units, where a tie is exact: through the screen's pixels a diagonal drag is seldom one.
    [Fact]
    public void A_drag_exactly_along_the_diagonal_counts_as_vertical()
    {
        PlayOnNoMoves();
        BaseGem dragged = At(2, 2), above = At(2, 3);

        // The offset (0.6, 0.6) is about 0.85 long, past the threshold, with both axes equal.
        // Setting the position and calling TouchDrag directly leaves out the conversion to pixels.
        TouchController.touchPosition = dragged.transform.position + new Vector3(0.6f, 0.6f, 0f);
        dragged.TouchDrag();
        Engine.Step(Frame);

        Assert.True(BoardController.updatingBoard, "no swap was asked for");
        Assert.True(Vector3.Distance(above.transform.position, BoardController.GetWorldPosition(2, 2)) < 1f, "the gem above moves toward the dragged gem");
        Settle();
        Assert.Equal(NoMoves.Split('/'), Rows());
    }

    [Fact]
    public void A_short_drag_holds_the_gem_and_a_drag_off_the_board_only_lets_go()
    {
        PlayOnNoMoves();
        var finger = new TouchScript();

        finger.Begin(Screen(2, 2));
        Engine.Step(Frame);
        finger.MoveTo(Screen(2, 2, 0.5f, 0.5f)); // about 0.71 from the centre
        Engine.Step(Frame);
        Assert.Same(At(2, 2), touch.elementClicked);
        Assert.False(BoardController.updatingBoard);
        finger.End();
        Engine.Step(Frame);
        Assert.Null(touch.elementClicked);

        // (4,5) is in the top row, so this drag is long enough but points to a cell that does not
        // exist.
        TouchScript.Drag(Screen(4, 5), Screen(4, 5, 0.1f, 0.9f), moveFrames: 3);
        Assert.False(BoardController.updatingBoard);
        Assert.Null(lastEffect);
        Assert.Null(touch.elementClicked);
        Assert.Equal(NoMoves.Split('/'), Rows());
    }

    [Fact]
    public void A_second_finger_drops_the_held_element_without_letting_it_know()
    {
        PlayOnNoMoves();
        // The recorder lies above the board, whose top edge is at y 3, so no gem competes for the
        // touch.
        RecordingTouchable element = RecordingTouchable.At(new Vector3(0f, 4.5f, 0f));
        var first = new TouchScript(0);
        var second = new TouchScript(1);

        first.Begin(Screen(element.transform.position));
        Engine.Step(Frame);
        Assert.Same(element, touch.elementClicked);
        second.Begin(Screen(2, 2));
        Engine.Step(Frame);
        second.End();
        first.End();
        Engine.StepFrames(2);

        Assert.Null(touch.elementClicked);
        Assert.Equal(["down"], element.calls);
    }

    [Fact]
    public void While_input_is_off_touches_are_ignored_even_their_end()
    {
        PlayOnNoMoves();
        RecordingTouchable element = RecordingTouchable.At(new Vector3(0f, 4.5f, 0f));
        var finger = new TouchScript();
        finger.Begin(Screen(element.transform.position));
        Engine.Step(Frame);

        TouchController.cancel = true;
        finger.MoveTo(Screen(element.transform.position + new Vector3(0.2f, 0f, 0f)));
        Engine.Step(Frame);
        finger.End();
        Engine.Step(Frame);
        // The finger has moved and lifted, yet the element is still held, because neither event
        // was handled while input was off.
        Assert.Same(element, touch.elementClicked);

        // Back on with no finger on the screen: the element is dropped, still without an up.
        TouchController.cancel = false;
        Engine.Step(Frame);
        Assert.Null(touch.elementClicked);
        Assert.Equal(["down"], element.calls);
    }

    [Fact]
    public void A_touch_on_empty_space_holds_nothing_and_a_held_element_hears_drag_and_up()
    {
        PlayOnNoMoves();
        RecordingTouchable element = RecordingTouchable.At(new Vector3(0f, 4.5f, 0f));

        // The touch begins 2.5 units from the recorder and ends on it. What is held is decided
        // where the touch begins, so the element hears nothing.
        TouchScript.Drag(Screen(new Vector3(2.5f, 4.5f, 0f)), Screen(element.transform.position), moveFrames: 2);
        Assert.Empty(element.calls);

        TouchScript.Drag(Screen(element.transform.position), Screen(element.transform.position + new Vector3(0.3f, 0f, 0f)), moveFrames: 2);
        // Two move frames give two drags between the down and the up.
        Assert.Equal(["down", "drag", "drag", "up"], element.calls);
        AssertAt(element.transform.position + new Vector3(0.3f, 0f, 0f), TouchController.touchPosition);
    }

    [Fact]
    public void While_the_board_moves_a_drag_asks_for_nothing()
    {
        PlayOnNoMoves();
        BoardController.TryMatch(At(0, 0), At(1, 0));
        BaseGem held = At(4, 4);

        TouchScript.Drag(Screen(4, 4), Screen(4, 4, 0.9f, 0f), moveFrames: 3);

        // A drag that is accepted plays "swap", so the empty clip shows that this one was turned
        // down and that the running update comes from TryMatch.
        Assert.Null(lastEffect);
        Assert.Null(touch.elementClicked);
        AssertAt(BoardController.GetWorldPosition(4, 4), held.transform.position);
        Settle();
        Assert.Equal(NoMoves.Split('/'), Rows());
    }

    [Fact]
    public void A_gem_being_cleared_cannot_be_picked_up_or_swapped()
    {
        PlayOnNoMoves();
        BaseGem leaving = At(2, 2);
        // The gem leaves the grid at once, but its object lives on until the disappearing
        // animation ends, so the finger still lands where it is drawn.
        BoardController.DestroyGems([leaving]);
        Engine.Step(Frame);

        TouchScript.Drag(Screen(2, 2), Screen(2, 2, 0.9f, 0f), moveFrames: 3);

        Assert.True(leaving.IsAlive(), "still disappearing");
        Assert.False(BoardController.updatingBoard);
        Assert.Null(lastEffect);
        // The right-hand neighbour, which the drag pointed at, must not have moved.
        Assert.Equal(new GridPosition(3, 2), At(3, 2).position);
    }
}
