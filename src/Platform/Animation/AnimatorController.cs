namespace Platform.Animation;

/// <summary>
/// The definition of a state machine, shared by every <see cref="Animator"/> that plays it:
/// parameters (triggers and bools), states with their clips and speeds, a default state, and
/// transitions between states or from any state. Build it once, as scene content does:
/// <code>
/// var gem = new AnimatorController("Gem").AddTrigger("creating").AddBool("hinting");
/// gem.AddState("Idle", idleClip);
/// gem.AddState("Creating", creatingClip);
/// gem.AddAnyStateTransition("Creating").OnTrigger("creating");
/// gem.AddTransition("Creating", "Idle").AtExitTime();
/// </code>
/// </summary>
public sealed class AnimatorController(string name = "")
{
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly Dictionary<string, AnimatorParameter> _parametersByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = [];
    internal readonly List<AnimatorTransition> anyStateTransitionList = [];

    public string name { get; } = name;

    public IReadOnlyList<AnimatorParameter> parameters => _parameters;

    public IReadOnlyList<AnimatorState> states => _states;

    /// <summary>Checked before the current state's own transitions, in the order they were added.</summary>
    public IReadOnlyList<AnimatorTransition> anyStateTransitions => anyStateTransitionList;

    /// <summary>Where an animator starts: the first state added unless set.</summary>
    public AnimatorState? defaultState { get; private set; }

    public AnimatorController AddTrigger(string parameter) => AddParameter(parameter, AnimatorParameterType.Trigger, false);

    public AnimatorController AddBool(string parameter, bool defaultValue = false) => AddParameter(parameter, AnimatorParameterType.Bool, defaultValue);

    public AnimatorState AddState(string stateName, AnimationClip? clip, float speed = 1f)
    {
        if (FindState(stateName) is not null)
            throw new ArgumentException($"The state machine {name} already has a state \"{stateName}\".", nameof(stateName));
        var state = new AnimatorState(stateName, clip, speed);
        _states.Add(state);
        defaultState ??= state;
        return state;
    }

    public void SetDefaultState(string stateName) => defaultState = RequireState(stateName);

    public AnimatorTransition AddTransition(string from, string to)
    {
        AnimatorState source = RequireState(from);
        var transition = new AnimatorTransition(this, RequireState(to));
        source.transitionList.Add(transition);
        return transition;
    }

    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var transition = new AnimatorTransition(this, RequireState(to));
        anyStateTransitionList.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (AnimatorState state in _states)
            if (state.name == stateName)
                return state;
        return null;
    }

    public AnimatorParameter? FindParameter(string parameter) =>
        _parametersByName.TryGetValue(parameter, out AnimatorParameter? found) ? found : null;

    internal AnimatorParameter RequireParameter(string parameter, AnimatorParameterType type)
    {
        AnimatorParameter? found = FindParameter(parameter);
        if (found is null || found.type != type)
            throw new ArgumentException($"The state machine {name} has no {type.ToString().ToLowerInvariant()} \"{parameter}\".", nameof(parameter));
        return found;
    }

    private AnimatorState RequireState(string stateName) =>
        FindState(stateName) ?? throw new ArgumentException($"The state machine {name} has no state \"{stateName}\".", nameof(stateName));

    private AnimatorController AddParameter(string parameter, AnimatorParameterType type, bool defaultValue)
    {
        if (_parametersByName.ContainsKey(parameter))
            throw new ArgumentException($"The state machine {name} already has a parameter \"{parameter}\".", nameof(parameter));
        var created = new AnimatorParameter(parameter, type, defaultValue, _parameters.Count);
        _parameters.Add(created);
        _parametersByName.Add(parameter, created);
        return this;
    }

    public override string ToString() => name;
}
