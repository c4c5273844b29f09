namespace Platform.UI;

/// <summary>
/// A fadeable panel: one opacity and one pair of switches for a whole UI subtree. Nested groups
/// multiply their alphas and must all allow interaction, unless a group ignores its parents.
/// A subtree whose combined alpha is 0 is invisible and takes no pointer presses.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity from 0 (invisible) to 1.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = Mathx.Clamp01(value);
    }

    /// <summary>Whether the widgets below can be pressed.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>Whether the widgets below can be hit by the pointer at all (off lets presses through).</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Ignores the groups above this one.</summary>
    public bool ignoreParentGroups { get; set; }

    /// <summary>The combined alpha of the groups over an object (1 when none).</summary>
    public static float GetEffectiveAlpha(GameObject target)
    {
        float combined = 1f;
        for (Transform? t = target.transform; t is not null; t = t.parent)
        {
            CanvasGroup? group = t.gameObject.GetComponent<CanvasGroup>();
            if (group is null || !group.enabled)
                continue;
            combined *= group._alpha;
            if (group.ignoreParentGroups)
                break;
        }
        return combined;
    }

    /// <summary>Whether every group over an object allows interaction.</summary>
    public static bool AllowsInteraction(GameObject target)
    {
        for (Transform? t = target.transform; t is not null; t = t.parent)
        {
            CanvasGroup? group = t.gameObject.GetComponent<CanvasGroup>();
            if (group is null || !group.enabled)
                continue;
            if (!group.interactable)
                return false;
            if (group.ignoreParentGroups)
                break;
        }
        return true;
    }
}
