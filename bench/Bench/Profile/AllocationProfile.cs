using System.Diagnostics.Tracing;
using Match3.Bench.Board;

namespace Match3.Bench.Profile;

/// <summary>
/// Where headless play allocates, by type: a seeded game of many moves (as the play benchmark makes them) with
/// the runtime's allocation samples listened to. The runtime reports a sample about every 100 KB allocated,
/// naming the type of the object that crossed the mark, so over a long run each type's share of the samples
/// is its share of the bytes.
///
///   dotnet run -c Release --project bench/Bench -- --allocation-profile [moves]
/// </summary>
internal static class AllocationProfile
{
    public static int Run(string[] args)
    {
        int moves = args.Length > 1 && int.TryParse(args[1], out int asked) ? asked : 20_000;
        BoardScene.Load(seed: 11);
        BoardScene.StartGame();
        PlayMoves(200); // past what the first moves make once (lists growing, lookups remembered)

        using var samples = new AllocationSamples();
        long before = GC.GetTotalAllocatedBytes(precise: true);
        int frames = PlayMoves(moves);
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        samples.Settle();

        Console.WriteLine($"{moves} moves, {frames} frames: {allocated:N0} B, {allocated / (double)moves:N0} B a move, {allocated / (double)frames:N1} B a frame");
        Console.WriteLine($"{samples.count} samples; share by type:");
        foreach ((string type, long bytes, int count) in samples.ByType())
            Console.WriteLine($"  {100.0 * count / Math.Max(1, samples.count),5:0.0} %  {count,6}  {type}");
        Platform.Loop.Engine.Reset();
        return 0;
    }

    private static int PlayMoves(int moves)
    {
        int frames = 0;
        for (int move = 0; move < moves; move++)
        {
            GameController.timeLeft = GameController.RoundSeconds; // the game never ends
            List<HintInfo> hints = HintController.instance!.hints;
            HintInfo hint = hints[UniformRandom.Range(0, hints.Count)];
            BoardController.TryMatch(hint.gem, hint.swaps[UniformRandom.Range(0, hint.swaps.Count)]);
            while (BoardController.updatingBoard)
            {
                Platform.Loop.Engine.Step(BoardScene.Frame);
                frames++;
            }
        }
        return frames;
    }

    /// <summary>The runtime's allocation ticks, counted by the type they name.</summary>
    private sealed class AllocationSamples : EventListener
    {
        private const EventKeywords GcKeyword = (EventKeywords)0x1;
        private readonly Dictionary<string, (long bytes, int count)> _byType = [];
        private readonly Lock _gate = new();
        private bool _listening = true;

        public int count { get; private set; }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!e.EventName!.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
                return;
            int typeAt = e.PayloadNames!.IndexOf("TypeName");
            int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
            string type = typeAt >= 0 ? e.Payload[typeAt]?.ToString() ?? "?" : "?";
            long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt]) : 0;
            lock (_gate)
            {
                if (!_listening)
                    return;
                _byType[type] = _byType.TryGetValue(type, out var seen) ? (seen.bytes + amount, seen.count + 1) : (amount, 1);
                count++;
            }
        }

        // The events come through a session of their own: give the last ones time to arrive, then stop counting.
        public void Settle()
        {
            Thread.Sleep(1500);
            lock (_gate)
                _listening = false;
        }

        public IEnumerable<(string type, long bytes, int count)> ByType()
        {
            lock (_gate)
                return [.. _byType.OrderByDescending(p => p.Value.count).Select(p => (p.Key, p.Value.bytes, p.Value.count))];
        }
    }
}
