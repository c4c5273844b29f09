namespace Platform.Animation;

public enum AnimatorParameterType
{
    /// <summary>Set by <see cref="Animator.SetTrigger"/>, cleared when a transition uses it (or by <see cref="Animator.ResetTrigger"/>).</summary>
    Trigger,

    /// <summary>Keeps the value it was set to.</summary>
    Bool,
}

/// <summary>A named input of a state machine.</summary>
public sealed class AnimatorParameter(string name, AnimatorParameterType type, bool defaultValue, int index)
{
    public string name { get; } = name;

    public AnimatorParameterType type { get; } = type;

    public bool defaultValue { get; } = defaultValue;

    internal int index { get; } = index;
}
