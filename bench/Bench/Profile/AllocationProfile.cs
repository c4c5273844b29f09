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
///   dotnet run -c Release --project bench/Bench -- --allocation-profile games [games]
///   dotnet run -c Release --project bench/Bench -- --allocation-profile first-minute
///
/// The second plays whole games on the clock as the window's autoplay does (the first move the hints know of
/// whenever the board waits, a new game a moment after each ends): the title, the last seconds' ticks, the ending
/// and the next start count too. The third is the first minute of a new player's first game, as the window's measure
/// of real play takes it (the title and the filling board left out), in bytes on the frame loop's thread and on every
/// thread: what a run's first cascades make once (pools, lists growing) shows there; it is too little for the samples.
/// </summary>
internal static class AllocationProfile
{
    public static int Run(string[] args)
    {
        if (args.Length > 1 && args[1] == "first-minute")
            return FirstMinute();
        bool games = args.Length > 1 && args[1] == "games";
        int countAt = games ? 2 : 1;
        int runs = args.Length > countAt && int.TryParse(args[countAt], out int asked) ? asked : games ? 10 : 20_000;
        BoardScene.Load(seed: 11);
        BoardScene.StartGame();
        // Past what the first moves or game make once (lists growing, pools filling, lookups remembered).
        _ = games ? PlayGames(1) : (PlayMoves(200), 0);

        using var samples = new AllocationSamples();
        long before = GC.GetTotalAllocatedBytes(precise: true);
        (int moves, int frames) played = games ? PlayGames(runs) : (runs, PlayMoves(runs));
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        samples.Settle();

        string what = games ? $"{runs} games, {played.moves} moves" : $"{played.moves} moves";
        Console.WriteLine($"{what}, {played.frames} frames: {allocated:N0} B, {allocated / (double)played.moves:N0} B a move, {allocated / (double)played.frames:N1} B a frame");
        Console.WriteLine($"{samples.count} samples; share by type:");
        foreach ((string type, long bytes, int count) in samples.ByType())
            Console.WriteLine($"  {100.0 * count / Math.Max(1, samples.count),5:0.0} %  {count,6}  {type}");
        Platform.Loop.Engine.Reset();
        return 0;
    }

    // The title's and the filling board's seconds before the window's measure of real play begins (bench/WindowMeasure).
    private const float TitleSeconds = 2f;
    private const float FillSeconds = 5f;
    private const int MinuteFrames = 3600;

    // A new player's first game as the window measures it with --autoplay: a fresh store (each move beats the best
    // score), the title and the filling board left out, then a minute of play at 60 frames a second.
    private static int FirstMinute()
    {
        string folder = Directory.CreateTempSubdirectory("match3-first-minute-").FullName;
        try
        {
            BoardScene.Load(seed: 11);
            Prefs.Open(Path.Combine(folder, "prefs.json"));
            Platform.Loop.Engine.StepSeconds(TitleSeconds, BoardScene.Frame);
            GameController.instance!.StartGame();
            Platform.Loop.Engine.StepSeconds(FillSeconds, BoardScene.Frame);

            long loopBefore = GC.GetAllocatedBytesForCurrentThread();
            long allBefore = GC.GetTotalAllocatedBytes(precise: true);
            (int moves, int frames) = PlayGames(int.MaxValue, MinuteFrames);
            long loop = GC.GetAllocatedBytesForCurrentThread() - loopBefore;
            long all = GC.GetTotalAllocatedBytes(precise: true) - allBefore;
            Console.WriteLine($"first minute of a new player: {moves} moves, {frames} frames: {loop:N0} B on the frame loop's thread "
                + $"({loop / (double)frames:N1} B a frame), {all:N0} B on every thread ({all / (double)frames:N1} B a frame)");
            Platform.Loop.Engine.Reset();
            Prefs.Close();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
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

    // Whole games on the clock, moved as the window's autoplay moves; returns the moves and frames played.
    private static (int moves, int frames) PlayGames(int games, int maxFrames = int.MaxValue)
    {
        int moves = 0, frames = 0, ended = 0;
        float menuSince = -1f;
        bool wasPlaying = GameController.state == GameState.Playing;
        while (ended < games && frames < maxFrames)
        {
            GameController game = GameController.instance!;
            if (GameController.state == GameState.Menu)
            {
                if (wasPlaying)
                {
                    ended++;
                    wasPlaying = false;
                }
                if (game.gameOver is null)
                {
                    if (menuSince < 0f)
                        menuSince = Time.time;
                    if (Time.time - menuSince >= 1.5f && ended < games)
                    {
                        game.StartGame();
                        menuSince = -1f;
                    }
                }
            }
            else
            {
                wasPlaying = true;
                List<HintInfo> hints = HintController.instance!.hints;
                if (GameController.state == GameState.Playing && !TouchController.cancel && !BoardController.updatingBoard
                    && GameController.timeLeft > 0f && hints.Count > 0)
                {
                    BoardController.TryMatch(hints[0].gem, hints[0].swaps[0]);
                    moves++;
                }
            }
            Platform.Loop.Engine.Step(BoardScene.Frame);
            frames++;
        }
        return (moves, frames);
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
