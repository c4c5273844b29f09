/*
 * Drives swaps with simulated mouse, keyboard and gamepad input and checks which gem GemPicker
 * holds, where its cursor stands and whether a swap began. Every test starts with PlayUntilIdle,
 * because gems have to exist and rest before their places are turned into screen points or cursor
 * cells. The helpers then feed one input and step the engine so that it gets read, and the
 * assertions look at the picker and at TouchController.cancel, which turns true once a swap is
 * asked for.
 */
using Match3.Tests.Support;

namespace Match3.Tests.board;

/// <summary>Swaps without a drag: click a gem and then a neighbour, or the keyboard's and a gamepad's cursor, through the engine's input model.</summary>
public sealed class GemPickerTests : PlayingSceneTest
{
    private static GemPicker picker => GemPicker.instance!;

    // A pair whose swap matches, from the board's own hints, so the swap stands.
    private static (BaseGem gem, BaseGem partner) MatchingPair()
    {
        // Needs at least one hint on the board, as the index throws on an empty list.
        HintInfo hint = HintController.instance!.hints[0];
        return (hint.gem, hint.swaps[0]);
    }

    private static Vector2 ScreenOf(BaseGem gem)
    {
        Vector3 at = Camera.main!.WorldToScreenPoint(gem.transform.position);
        return new Vector2(at.x, at.y);
    }

    /// <summary>
    /// Press and release each get a frame of their own, since without a step between them the
    /// button would never be seen held down. One further frame passes before the caller asserts.
    /// </summary>
    private static void ClickAt(Vector2 screen)
    {
        InputFeed.SetMouse(screen, left: true);
        Engine.Step(Frame);
        InputFeed.SetMouse(screen, left: false);
        Engine.Step(Frame);
        Engine.Step(Frame);
    }

    private static void Press(KeyCode key)
    {
        InputFeed.TapKey(key);
        Engine.Step(Frame);
    }

    private static void PlayUntilIdle()
    {
        LoadPlayingScene();
        StartGameUntilPlaying();
        StepUntilBoardIdle();
    }

    /// <summary>
    /// Takes the cells recorded before the swap, since gem.position changes with it. The cancel
    /// flag is read first, so a swap that never began is told apart from one that did not finish
    /// within 5 seconds.
    /// </summary>
    private static void AssertSwapped(BaseGem gem, BaseGem partner, GridPosition gemWas, GridPosition partnerWas)
    {
        Assert.True(TouchController.cancel, "no swap was asked for");
        Assert.True(Engine.StepUntil(() => gem.position == partnerWas, 5f), "the gems did not swap");
        Assert.Equal(gemWas, partner.position);
    }

    [Fact]
    public void A_click_picks_a_gem_and_a_click_on_its_neighbour_swaps_them()
    {
        PlayUntilIdle();
        (BaseGem gem, BaseGem partner) = MatchingPair();
        GridPosition gemWas = gem.position, partnerWas = partner.position;

        ClickAt(ScreenOf(gem));
        Assert.Same(gem, picker.selected);
        Assert.False(TouchController.cancel); // a click is no drag: nothing moves yet
        ClickAt(ScreenOf(partner));

        AssertSwapped(gem, partner, gemWas, partnerWas);
        Assert.Null(picker.selected);
    }

    [Fact]
    public void A_click_on_the_picked_gem_or_off_the_board_lets_go_and_one_on_a_far_gem_picks_that()
    {
        PlayUntilIdle();
        BaseGem corner = BoardController.GetGem(0, 0)!;
        BaseGem far = BoardController.GetGem(3, 3)!;

        ClickAt(ScreenOf(corner));
        ClickAt(ScreenOf(corner));
        Assert.Null(picker.selected);

        ClickAt(ScreenOf(corner));
        // Cell (3, 3) is no neighbour of (0, 0), so the pick moves over and no swap starts.
        ClickAt(ScreenOf(far));
        Assert.Same(far, picker.selected);
        Assert.False(TouchController.cancel);

        // Column -1 lies left of the board, and the extra 0.3 units keep the point clear of the
        // first column's edge.
        Vector3 offBoard = Camera.main!.WorldToScreenPoint(BoardController.GetWorldPosition(-1, 2) + new Vector3(-0.3f, 0f, 0f));
        ClickAt(new Vector2(offBoard.x, offBoard.y));
        Assert.Null(picker.selected);
    }

    [Theory]
    [InlineData(KeyCode.Space, false)]
    [InlineData(KeyCode.Return, false)]
    [InlineData(KeyCode.JoystickButton0, true)]
    public void The_cursor_moves_with_the_arrows_or_the_pad_and_its_key_picks_and_swaps(KeyCode pick, bool pad)
    {
        PlayUntilIdle();
        (BaseGem gem, BaseGem partner) = MatchingPair();
        GridPosition gemWas = gem.position, partnerWas = partner.position;

        Press(pad ? KeyCode.JoystickDpadLeft : KeyCode.LeftArrow); // the first press shows the cursor
        Assert.True(picker.cursorShown);
        // Steps along x and then y, one press per cell. The target must lie on the board: the
        // cursor stops at the edge, so a loop towards a cell beyond it would not end.
        void MoveTo(GridPosition cell)
        {
            while (picker.cursor.x < cell.x) Press(pad ? KeyCode.JoystickDpadRight : KeyCode.RightArrow);
            while (picker.cursor.x > cell.x) Press(pad ? KeyCode.JoystickDpadLeft : KeyCode.LeftArrow);
            while (picker.cursor.y < cell.y) Press(pad ? KeyCode.JoystickDpadUp : KeyCode.UpArrow);
            while (picker.cursor.y > cell.y) Press(pad ? KeyCode.JoystickDpadDown : KeyCode.DownArrow);
        }
        MoveTo(gemWas);
        Press(pick);
        Assert.Same(gem, picker.selected);
        MoveTo(partnerWas);
        Press(pick);

        AssertSwapped(gem, partner, gemWas, partnerWas);
    }

    [Fact]
    public void The_cursor_stops_at_the_board_edge_and_nothing_is_picked_while_the_game_is_paused()
    {
        PlayUntilIdle();
        Press(KeyCode.RightArrow);
        for (int i = 0; i < 10; i++)
            Press(KeyCode.RightArrow);
        Assert.Equal(BoardController.width - 1, picker.cursor.x);

        GamePause.Set(PauseCause.PauseScreen, true);
        Press(KeyCode.Space);
        Assert.Null(picker.selected);
        // The same key on the same cell now picks, which shows that the pause alone held it back
        // before.
        GamePause.Set(PauseCause.PauseScreen, false);
        Press(KeyCode.Space);
        Assert.NotNull(picker.selected);
    }
}
