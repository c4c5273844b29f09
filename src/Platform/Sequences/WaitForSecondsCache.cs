namespace Platform.Sequences;

/// <summary>
/// A game-time wait kept for reuse at one place in a sequence: a sequence that waits the same
/// seconds round after round yields the same <see cref="WaitForSeconds"/> instead of making one
/// each round. A different length makes (and keeps) a new one.
/// </summary>
public sealed class WaitForSecondsCache
{
    private WaitForSeconds? _last;

    /// <summary>A wait of <paramref name="seconds"/>: the one made last time when the length is the same.</summary>
    public WaitForSeconds For(float seconds)
    {
        if (_last is null || _last.seconds != seconds)
            _last = new WaitForSeconds(seconds);
        return _last;
    }
}
