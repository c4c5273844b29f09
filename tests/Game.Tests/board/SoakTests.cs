/*
 * Plays 2500 seeded moves in the playing scene and checks the whole board after each. A round
 * picks a random hint and one of its partners, swaps them by drag or by TryMatch, waits in Settle
 * and then runs AssertSoundBoard. The hints have to be up to date once the board rests, because
 * the next round chooses from them.
 */
namespace Match3.Tests.Board;

public class SoakTests : BoardTest
{
    private const int Moves = 2500;

    /// <summary>
    /// Plays a long game headless, each move chosen from the hints (every tenth one dragged with a scripted
    /// finger), and checks the board after every settled move.
    /// </summary>
    [Fact]
    public void Thousands_of_moves_from_the_hints_always_leave_a_sound_board()
    {
        // Seeded before the scene loads, so the first board is drawn from the fixed sequence as
        // well.
        UniformRandom.Seed(20240611);
        LoadPlayingScene();
        StartGameAndSettle();
        int score = GameController.score;
        int blendersSetOff = 0;

        for (int move = 0; move < Moves; move++)
        {
            GameController.timeLeft = GameController.RoundSeconds; // the clock never ends this game
            List<HintInfo> hints = HintController.instance!.hints;
            Assert.NotEmpty(hints);
            HintInfo hint = hints[UniformRandom.Range(0, hints.Count)];
            BaseGem partner = hint.swaps[UniformRandom.Range(0, hint.swaps.Count)];
            // A blender counts on either side of the swap. The total must end above zero, or the
            // run would pass without ever trying one.
            if (hint.gem is BlenderGem || partner is BlenderGem)
                blendersSetOff++;

            if (move % 10 == 0)
                DragOnto(hint.gem, partner);
            else
                BoardController.TryMatch(hint.gem, partner);
            // Checked before Settle, which returns at once on an idle board and would let a swap
            // that never started go unnoticed.
            Assert.True(BoardController.updatingBoard, $"move {move} did not start");
            Settle();

            AssertSoundBoard(move);
            // Hinted swaps have to clear something, so the score must rise strictly with every
            // move.
            Assert.True(GameController.score > score, $"move {move} scored nothing");
            score = GameController.score;
        }

        Assert.Empty(ErrorLinesButReports);
        Assert.True(blendersSetOff > 0, "no blender was ever swapped");
    }

    private static void DragOnto(BaseGem gem, BaseGem partner)
    {
        Vector3 from = gem.transform.position;
        Vector3 toward = partner.transform.position - from;
        // The finger stops at nine tenths of the way, just short of the partner's centre.
        TouchScript.Drag(TouchScript.ScreenPointOf(from), TouchScript.ScreenPointOf(from + toward * 0.9f), moveFrames: 3);
    }

    private void AssertSoundBoard(int move)
    {
        // A cleared blender lives on until its disappearing animation has played; one left off the grid stays.
        Assert.True(Engine.StepUntil(() => GameObject.FindObjectsOfType<BlenderGem>().All(b => BoardController.GetGem(b.position) == b), 2f),
            $"after move {move} a blender lives outside the grid");
        Engine.Step(Frame);

        for (int x = 0; x < BoardController.width; x++)
        {
            for (int y = 0; y < BoardController.height; y++)
            {
                BaseGem? gem = BoardController.GetGem(x, y);
                Assert.True(gem.IsAlive(), $"after move {move} cell ({x}, {y}) is empty");
                // The grid and the gem both hold the cell, and the two must agree; the world
                // position is checked next, within the engine's tolerance.
                Assert.Equal(new GridPosition(x, y), gem!.position);
                Assert.True(gem.transform.position == BoardController.GetWorldPosition(x, y),
                    $"after move {move} the gem of ({x}, {y}) stands at {gem.transform.position}");
            }
        }
        // A line still standing on a settled board would mean that a chain was missed.
        Assert.Null(BoardModelTests.FindLine());
        Assert.Empty(ErrorLinesButReports);
    }
}
