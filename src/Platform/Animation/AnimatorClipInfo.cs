namespace Platform.Animation;

/// <summary>A clip playing on a layer, with its share of the pose (always 1: transitions do not blend).</summary>
public readonly record struct AnimatorClipInfo(AnimationClip clip, float weight);
