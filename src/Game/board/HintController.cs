namespace Match3.Board;

/// <summary>
/// Finds every swap of two neighbouring gems that would make a match, tells the board whether one exists,
/// and makes one possible move blink when the player has not made a successful move for <see cref="hintDelay"/> seconds.
/// </summary>
public sealed class HintController : SingletonComponent<HintController>
{
    /// <summary>Result of the last search, in discovery order. The next search fills the same entries again (all but the one shown).</summary>
    public List<HintInfo> hints = [];

    /// <summary>The hint being shown, or null.</summary>
    public HintInfo? currentHint;

    /// <summary>The pending hint timer, or null.</summary>
    public Sequence? hinting;

    /// <summary>Seconds of game time before a hint is shown; a scene setting.</summary>
    public float hintDelay = 30f;

    /// <summary>True while the board is busy updating; the hint timer does not end meanwhile. Written by the board.</summary>
    public static bool paused;

    private static readonly bool _resetRegistered = ProcessState.Register(() => paused = default);

    private static readonly Func<bool> _isPaused = () => paused;

    private static HintController controller => instance ?? throw new InvalidOperationException("No hint controller is registered.");

    public static bool hasHints => controller.hints.Count > 0;

    public static bool isShowing => controller.currentHint is not null;

    /// <summary>
    /// Rebuilds the hints from the board, trying each unordered pair of neighbouring cells once (the right
    /// neighbour, then the one above) and never a pair of equal kinds. The board is full whenever this runs.
    /// </summary>
    public static void FindHints()
    {
        HintController self = controller;
        // The entries of the last search are taken again for this one; the hint being shown keeps its own.
        foreach (HintInfo old in self.hints)
            if (!ReferenceEquals(old, self.currentHint))
                self._spareHints.Push(old);
        self.hints.Clear();
        int columns = BoardController.width;
        int rows = BoardController.height;
        // A blender's test makes whole records; none is kept past the search.
        using (self._records.Open())
        {
            for (int y = 0; y < rows; y++)
            {
                for (int x = 0; x < columns; x++)
                {
                    BaseGem? gem = BoardController.GetGem(x, y);
                    self.TryPair(gem, BoardController.GetGem(x + 1, y));
                    self.TryPair(gem, BoardController.GetGem(x, y + 1));
                }
            }
        }
        self._records.ReturnAll();
    }

    private void TryPair(BaseGem? gem, BaseGem? neighbour)
    {
        if (neighbour is null || gem is null || neighbour.type == gem.type)
            return;
        HintInfo? info = GetHint(gem, neighbour);
        if (info is not null && !ContainsHint(info))
            hints.Add(info);
    }

    /// <summary>
    /// Tests one swap in the grid and swaps back. When <paramref name="gem"/> would match, its entry gains
    /// <paramref name="otherGem"/>; otherwise, when <paramref name="otherGem"/> would, its entry gains
    /// <paramref name="gem"/>. Returns that entry (new or already listed), or null when neither matches.
    /// </summary>
    public HintInfo? GetHint(BaseGem? gem, BaseGem? otherGem)
    {
        if (gem is null || otherGem is null)
            return null;
        HintInfo? info = FindEntry(gem);
        HintInfo? info2 = FindEntry(otherGem);

        BoardController.SwapGems(gem, otherGem);
        // Both are searched, in this order, as a blender's search claims the blenders it meets.
        bool gemMatches = gem.HasMatch();
        bool otherMatches = otherGem.HasMatch();
        HintInfo? result = null;
        if (gemMatches)
        {
            result = info ?? NewEntry(gem);
            result.swaps.Add(otherGem);
        }
        else if (otherMatches)
        {
            result = info2 ?? NewEntry(otherGem);
            result.swaps.Add(gem);
        }
        BoardController.SwapGems(gem, otherGem);
        return result;
    }

    /// <summary>Makes one random hint blink: a random entry and one of its partners. Nothing when none or one is showing.</summary>
    public static void ShowHint()
    {
        HintController self = controller;
        if (!hasHints || self.currentHint is not null)
            return;
        HintInfo info = self.hints[UniformRandom.Range(0, self.hints.Count)];
        BaseGem partner = info.swaps[UniformRandom.Range(0, info.swaps.Count)];
        info.currentSwap = partner;
        info.gem.Hint(true);
        partner.Hint(true);
        self.currentHint = info;
    }

    /// <summary>Stops the blinking of the hint shown, if any.</summary>
    public static void StopCurrentHint()
    {
        HintController self = controller;
        HintInfo? shown = self.currentHint;
        if (shown is null)
            return;
        shown.gem.Hint(false);
        shown.currentSwap?.Hint(false);
        self.currentHint = null;
    }

    /// <summary>Starts the hint timer, unless one is pending or a hint is showing.</summary>
    public static void StartHinting()
    {
        HintController self = controller;
        if (self.hinting is { isRunning: true } || self.currentHint is not null)
            return;
        // The timer's routine and handle are taken again once the last timer has ended or been cancelled.
        if (self._timer is null || self._timer.isBusy)
            self._timer = new HintTimer(self);
        Sequence? reused = self._timerSequence is { isRunning: false } ? self._timerSequence : null;
        self.hinting = self._timerSequence = self.RestartSequence(reused, self._timer.Aim());
    }

    /// <summary>Cancels the pending hint timer, if any.</summary>
    public static void StopHinting()
    {
        HintController self = controller;
        self.hinting?.Stop();
        self.hinting = null;
    }

    private readonly MatchRecords _records = new();

    // Entries of earlier searches that the next search fills again.
    private readonly Stack<HintInfo> _spareHints = new();

    private HintTimer? _timer;
    private Sequence? _timerSequence;

    /// <summary>The hint timer: waits <see cref="hintDelay"/> seconds of game time while the board is not busy, then shows a hint.</summary>
    private sealed class HintTimer(HintController controller) : ReusableRoutine
    {
        private readonly WaitForSecondsAndNotPaused _wait = new(0f, _isPaused);
        private bool _waited;

        public HintTimer Aim()
        {
            Begin();
            _waited = false;
            return this;
        }

        protected override bool Step()
        {
            if (!_waited)
            {
                _waited = true;
                paused = false;
                // As a new wait starts: the whole delay, counted from now.
                _wait.seconds = controller.hintDelay;
                _wait.initialTime = Time.time;
                return Yield(_wait);
            }
            ShowHint();
            controller.hinting = null;
            return false;
        }
    }

    /// <summary>Makes the entries a search of a board of <paramref name="cells"/> cells can need, so that no search makes one.</summary>
    internal void Reserve(int cells)
    {
        hints.EnsureCapacity(cells);
        while (_spareHints.Count < cells)
            _spareHints.Push(new HintInfo(null!) { swaps = new List<BaseGem>(4) });
    }

    // An entry of an earlier search made new again, or a new one.
    private HintInfo NewEntry(BaseGem gem)
    {
        if (!_spareHints.TryPop(out HintInfo? entry))
            return new HintInfo(gem);
        entry.gem = gem;
        entry.currentSwap = null;
        entry.swaps.Clear();
        return entry;
    }

    private HintInfo? FindEntry(BaseGem gem)
    {
        foreach (HintInfo info in hints)
            if (ReferenceEquals(info.gem, gem))
                return info;
        return null;
    }

    private bool ContainsHint(HintInfo info)
    {
        foreach (HintInfo listed in hints)
            if (ReferenceEquals(listed, info))
                return true;
        return false;
    }
}
