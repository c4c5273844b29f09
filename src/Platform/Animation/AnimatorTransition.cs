namespace Platform.Animation;

/// <summary>
/// A way from one state (or from any state) to another. It is taken when all its conditions hold
/// and, with an exit time, once the clip has played that far (<see cref="exitTime"/> as a share of
/// the clip: 1 = its end). A transition with neither conditions nor an exit time waits for the end
/// of the clip. Transitions are instant: the new state starts from its beginning.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    internal readonly List<AnimatorCondition> conditionList = [];

    internal AnimatorTransition(AnimatorController controller, AnimatorState destination)
    {
        _controller = controller;
        this.destination = destination;
    }

    public AnimatorState destination { get; }

    public IReadOnlyList<AnimatorCondition> conditions => conditionList;

    public bool hasExitTime { get; private set; }

    public float exitTime { get; private set; } = 1f;

    /// <summary>For a transition from any state: whether it may restart the state it leads to. True by default.</summary>
    public bool canTransitionToSelf { get; set; } = true;

    /// <summary>Waits for a trigger; taking the transition clears it.</summary>
    public AnimatorTransition OnTrigger(string trigger)
    {
        conditionList.Add(new AnimatorCondition(_controller.RequireParameter(trigger, AnimatorParameterType.Trigger), true));
        return this;
    }

    /// <summary>Waits until a bool has the given value.</summary>
    public AnimatorTransition OnBool(string parameter, bool value)
    {
        conditionList.Add(new AnimatorCondition(_controller.RequireParameter(parameter, AnimatorParameterType.Bool), value));
        return this;
    }

    /// <summary>Waits until the clip has played <paramref name="normalizedTime"/> of its length (1 = to its end).</summary>
    public AnimatorTransition AtExitTime(float normalizedTime = 1f)
    {
        hasExitTime = true;
        exitTime = Math.Max(0f, normalizedTime);
        return this;
    }

    /// <summary>The exit time in force: the end of the clip for a transition without conditions or exit time.</summary>
    internal bool waitsForExitTime => hasExitTime || conditionList.Count == 0;

    public override string ToString() => $"-> {destination.name}";
}
