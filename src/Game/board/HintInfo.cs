namespace Match3.Board;

/// <summary>A gem that would match after a swap, with every neighbour whose swap does it.</summary>
public sealed class HintInfo
{
    public BaseGem gem;

    /// <summary>The partner chosen when the hint is shown; null until then.</summary>
    public BaseGem? currentSwap;

    /// <summary>Every neighbour whose swap with <see cref="gem"/> makes it match, in discovery order.</summary>
    public List<BaseGem> swaps = [];

    public HintInfo(BaseGem gem) => this.gem = gem;
}
