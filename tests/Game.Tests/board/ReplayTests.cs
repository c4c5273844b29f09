namespace Match3.Tests.Board;

public class ReplayTests : BoardTest
{
    private const int Moves = 3000;

    /// <summary>
    /// A seeded game of many moves, each chosen from the hints, replays to the very same end: score, board,
    /// frames taken and the generator's next draws. The figures were recorded from the engine before gems,
    /// sequences and the board's lists were reused; any change in what a move does, in what order it draws
    /// from the generator or in how many frames it takes shows here.
    /// </summary>
    [Fact]
    public void A_seeded_game_of_three_thousand_moves_ends_as_recorded()
    {
        UniformRandom.Seed(31337);
        LoadPlayingScene();
        StartGameAndSettle();

        for (int move = 0; move < Moves; move++)
        {
            GameController.timeLeft = GameController.RoundSeconds; // the clock never ends this game
            List<HintInfo> hints = HintController.instance!.hints;
            HintInfo hint = hints[UniformRandom.Range(0, hints.Count)];
            BaseGem partner = hint.swaps[UniformRandom.Range(0, hint.swaps.Count)];
            if (move % 10 == 0)
                DragOnto(hint.gem, partner); // through the touch hit test, which finds the gem under the finger
            else
                BoardController.TryMatch(hint.gem, partner);
            Settle();
        }

        string end = string.Join(" ",
            $"score {GameController.score}",
            $"frames {Time.frameCount}",
            $"board {string.Join('/', Rows())}",
            $"next {UniformRandom.Range(0, 1_000_000)},{UniformRandom.Range(0, 1_000_000)},{UniformRandom.Range(0, 1_000_000)}");
        Assert.Equal(Recorded, end);
        Assert.Empty(ErrorLinesButReports);
    }

    private static void DragOnto(BaseGem gem, BaseGem partner)
    {
        Vector3 from = gem.transform.position;
        Vector3 toward = partner.transform.position - from;
        TouchScript.Drag(TouchScript.ScreenPointOf(from), TouchScript.ScreenPointOf(from + toward * 0.9f), moveFrames: 3);
    }

    private const string Recorded =
        "score 18949 frames 114011 board OLLBCF/FABLCF/LBLBLB/BABBOC/LLBLAF/AOOFAL next 507067,224712,309738";
}
