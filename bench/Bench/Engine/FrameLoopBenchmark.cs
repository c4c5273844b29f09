using System.Collections;
using BenchmarkDotNet.Attributes;

namespace Match3.Bench.Engine;

/// <summary>
/// One frame of the engine loop with a few hundred components: some with a per-frame hook, some
/// running sequences that wait on game time, real time or a condition. In steady state a frame
/// must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private sealed class Ticker : Component
    {
        public int ticks;

        protected override void Update() => ticks++;
    }

    private sealed class Waiter : Component
    {
        private static readonly WaitForSeconds GameWait = new(0.5f);
        private static readonly WaitForRealSeconds RealWait = new(0.75f);
        private int _round;
        private WaitUntil? _condition;

        public IEnumerator Loop()
        {
            _condition = new WaitUntil(() => (Time.frameCount & 7) == 0);
            while (true)
            {
                _round++;
                yield return GameWait;
                yield return RealWait;
                yield return _condition;
                yield return null;
            }
        }
    }

    [Params(300)]
    public int components;

    [GlobalSetup]
    public void Setup()
    {
        Platform.Loop.Engine.Reset();
        Log.ClearSinks();
        for (int i = 0; i < components; i++)
        {
            var go = new GameObject($"object {i}");
            switch (i % 3)
            {
                case 0:
                    go.AddComponent<Ticker>();
                    break;
                case 1:
                    var waiter = go.AddComponent<Waiter>();
                    waiter.StartSequence(waiter.Loop());
                    break;
                default:
                    go.AddComponent<Ticker>();
                    var second = go.AddComponent<Waiter>();
                    second.StartSequence(second.Loop());
                    break;
            }
        }
        Platform.Loop.Engine.StepFrames(120); // past every first activation
    }

    [Benchmark(Description = "one frame at 60 Hz")]
    public void Frame() => Platform.Loop.Engine.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => Platform.Loop.Engine.Reset();
}
