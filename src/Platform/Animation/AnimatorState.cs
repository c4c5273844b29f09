namespace Platform.Animation;

/// <summary>A state of a state machine: the clip it plays, at what speed, and the ways out of it.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> transitionList = [];

    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        this.name = name;
        this.clip = clip;
        this.speed = speed;
    }

    public string name { get; }

    /// <summary>The clip it plays; none for an empty state, which counts as finished at once.</summary>
    public AnimationClip? clip { get; }

    /// <summary>Playback speed; 0 holds the clip still.</summary>
    public float speed { get; }

    public IReadOnlyList<AnimatorTransition> transitions => transitionList;

    public override string ToString() => name;
}
