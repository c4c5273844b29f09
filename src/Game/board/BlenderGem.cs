namespace Match3.Board;

/// <summary>
/// The special gem left where a cross was cleared. Swapped with any neighbour, it clears its whole row and
/// column up to the board's edges, empty cells or other blenders, and sets off every blender its lines run
/// into, each at most once until the board has settled.
/// </summary>
public sealed class BlenderGem : BaseGem
{
    /// <summary>The blenders this one's searches ran into and claimed for chaining, in the order they were met.</summary>
    public List<BlenderGem> blenders = [];

    /// <summary>Set once claimed by another blender's search or after running its own; a set blender is not claimed again.</summary>
    public bool activated;

    private Func<BaseGem, bool>? _acceptOrClaim;

    /// <summary>Always the special kind, whatever was assigned.</summary>
    public override GemType type
    {
        get => GemType.Special;
        set => base.type = value;
    }

    /// <summary>Always 0, so any line pivoted on the blender counts in both directions.</summary>
    public override int minMatch
    {
        get => 0;
        set => base.minMatch = value;
    }

    /// <summary>
    /// Accepts every gem that is not a blender. A blender met is never let into the line: one not yet
    /// activated is claimed (activated and remembered for chaining), and the line ends there.
    /// </summary>
    public override Func<BaseGem, bool> validateGem => _acceptOrClaim ??= AcceptOrClaim;

    private bool AcceptOrClaim(BaseGem gem)
    {
        if (gem is not BlenderGem other)
            return true;
        if (other.activated)
            return false;
        other.activated = true;
        blenders.Add(other);
        return false;
    }

    /// <summary>
    /// This blender's row and column as one cross pivoted on it, with the matches of the blenders it set
    /// off in <see cref="MatchInfo.specialMatches"/>; each chained match keeps only gems no earlier match holds.
    /// </summary>
    public override MatchInfo GetMatch()
    {
        MatchInfo match = BoardController.GetCrossMatch(this, validateGem);
        // A record fresh from the search holds no further matches yet: the chain is gathered straight into it.
        List<MatchInfo> chained = match.specialMatches;
        activated = true;

        // Every blender met is activated before it is expanded, so the chain never comes back here.
        foreach (BlenderGem claimed in blenders)
        {
            MatchInfo chain = claimed.GetMatch();
            chain.RemoveMatches(match.gems);
            foreach (MatchInfo earlier in chained)
                chain.RemoveMatches(earlier.gems);
            chained.Add(chain);
            chained.AddRange(chain.specialMatches);
        }
        return match;
    }

    /// <summary>The whole search, since it claims the blenders it meets: a blender's match is always valid.</summary>
    public override bool HasMatch() => GetMatch().isValid;

    /// <summary>Idle again: nothing claimed, not activated.</summary>
    public void ResetSpecialGem()
    {
        blenders.Clear();
        activated = false;
    }

    // The enabled blenders, in the order they were enabled, which the board sets idle again each time it settles.
    private static readonly List<BlenderGem> _enabled = [];
    private static readonly bool _resetRegistered = ProcessState.Register(_enabled.Clear);

    /// <summary>Sets every enabled blender idle again: the board has settled.</summary>
    internal static void ResetEnabled()
    {
        foreach (BlenderGem blender in _enabled)
            blender.ResetSpecialGem();
    }

    protected override void OnEnable() => _enabled.Add(this);

    protected override void OnDisable() => _enabled.Remove(this);
}
