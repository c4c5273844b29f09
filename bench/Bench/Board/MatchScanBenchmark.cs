using BenchmarkDotNet.Attributes;

namespace Match3.Bench.Board;

/// <summary>
/// The match search through every cell of a full 6 x 6 board (a new board, so no line: the common case of the
/// hint search and the chain pass), the quick test those two make in its place, and the filling of a new board with its re-rolls, gem objects and moves.
/// </summary>
[MemoryDiagnoser]
public class MatchScanBenchmark
{
    private BaseGem[] _cells = [];

    [GlobalSetup]
    public void Setup()
    {
        BoardScene.Load(seed: 7);
        BoardController.CreateBoard();
        Platform.Loop.Engine.StepSeconds(1f);
        _cells = [.. BoardController.gemBoard.Cast<BaseGem>()];
    }

    [Benchmark(Description = "GetCrossMatch, every cell of a 6 x 6 board")]
    public int CrossMatchEveryCell()
    {
        int valid = 0;
        foreach (BaseGem gem in _cells)
            if (BoardController.GetCrossMatch(gem, gem.validateGem).isValid)
                valid++;
        return valid;
    }

    // The test the hint search and the chain pass make of every cell: no record, so nothing allocated.
    [Benchmark(Description = "HasCrossMatch, every cell of a 6 x 6 board")]
    public int HasCrossMatchEveryCell()
    {
        int valid = 0;
        foreach (BaseGem gem in _cells)
            if (BoardController.HasCrossMatch(gem, gem.validateGem))
                valid++;
        return valid;
    }

    [Benchmark(Description = "CreateBoard 6 x 6, then clear it")]
    public float CreateBoard()
    {
        float landing = BoardController.CreateBoard();
        BoardScene.ClearBoard();
        return landing;
    }

    [GlobalCleanup]
    public void Cleanup() => Platform.Loop.Engine.Reset();
}
