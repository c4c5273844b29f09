using BenchmarkDotNet.Attributes;

namespace Match3.Bench.Board;

/// <summary>
/// Headless play on the real playing scene at a fixed 60 Hz step: a whole game's frames with a move made from the
/// hints whenever the board is idle, the hint search on a full board, and one move from the swap to the settled
/// board (whose allocation is the managed bytes per settled move).
/// </summary>
[MemoryDiagnoser]
public class PlayBenchmark
{
    private const int FramesPerRound = 600;

    [GlobalSetup]
    public void Setup()
    {
        BoardScene.Load(seed: 11);
        BoardScene.StartGame();
    }

    [Benchmark(Description = "10 s of play, 600 frames (divide by 600 for one frame)")]
    public int PlayTenSeconds()
    {
        int moves = 0;
        for (int frame = 0; frame < FramesPerRound; frame++)
        {
            if (!BoardController.updatingBoard)
            {
                MakeMove();
                moves++;
            }
            Platform.Loop.Engine.Step(BoardScene.Frame);
        }
        return moves;
    }

    [Benchmark(Description = "FindHints on a full 6 x 6 board")]
    public bool FindHints()
    {
        HintController.FindHints();
        return HintController.hasHints;
    }

    [Benchmark(Description = "one move, swap to settled board")]
    public int SwapToSettled()
    {
        MakeMove();
        int frames = 0;
        while (BoardController.updatingBoard)
        {
            Platform.Loop.Engine.Step(BoardScene.Frame);
            frames++;
        }
        return frames;
    }

    private static void MakeMove()
    {
        GameController.timeLeft = GameController.RoundSeconds; // the game never ends
        List<HintInfo> hints = HintController.instance!.hints;
        HintInfo hint = hints[UniformRandom.Range(0, hints.Count)];
        BoardController.TryMatch(hint.gem, hint.swaps[UniformRandom.Range(0, hint.swaps.Count)]);
    }

    [GlobalCleanup]
    public void Cleanup() => Platform.Loop.Engine.Reset();
}
