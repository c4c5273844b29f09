namespace Platform.Animation;

/// <summary>One test a transition makes: a trigger is set, or a bool has a given value.</summary>
public readonly struct AnimatorCondition
{
    internal AnimatorCondition(AnimatorParameter parameter, bool expected)
    {
        this.parameter = parameter;
        this.expected = expected;
    }

    public AnimatorParameter parameter { get; }

    /// <summary>For a bool, the value it must have; for a trigger always true.</summary>
    public bool expected { get; }

    public override string ToString() =>
        parameter.type == AnimatorParameterType.Trigger ? parameter.name : $"{parameter.name} == {expected}";
}
