namespace Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Once per frame, while enabled and
/// active, it advances by the frame's game-time step; switching it off freezes it where it is.
/// <see cref="Update(float)"/> evaluates it by hand, also while it is switched off: a zero step
/// takes the transitions that triggers and bools set just before call for, without moving time.
/// One layer (0). A trigger stays set until a transition uses it.
/// </summary>
public sealed class Animator : Component
{
    // Guards against a ring of zero-length states that would otherwise never let a step end.
    private const int MaxTransitionsPerStep = 16;

    private static readonly AnimatorClipInfo[] _noClips = [];

    private AnimatorController? _controller;
    private bool[] _values = [];
    private AnimatorState? _state;
    private float _stateTime;

    /// <summary>The state machine to play; setting it starts over from its default state with default parameters.</summary>
    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    /// <summary>Multiplies every state's speed; 1 by default.</summary>
    public float speed { get; set; } = 1f;

    public int layerCount => 1;

    /// <summary>The state playing now; null without a state machine.</summary>
    public AnimatorState? currentState => _state;

    /// <summary>Seconds of clip time played in the current state.</summary>
    public float currentStateTime => _stateTime;

    /// <summary>The look of the current clip at this instant, for a backend to draw.</summary>
    public AnimationPose pose =>
        _state?.clip is AnimationClip clip ? clip.Sample(NormalizedTime()) : AnimationPose.identity;

    public void SetTrigger(string parameter) => SetValue(parameter, AnimatorParameterType.Trigger, true);

    public void ResetTrigger(string parameter) => SetValue(parameter, AnimatorParameterType.Trigger, false);

    public void SetBool(string parameter, bool value) => SetValue(parameter, AnimatorParameterType.Bool, value);

    /// <summary>The bool's value; false for a parameter the state machine does not have.</summary>
    public bool GetBool(string parameter) => GetValue(parameter, AnimatorParameterType.Bool);

    /// <summary>True while the trigger waits for a transition to use it.</summary>
    public bool IsTriggerSet(string parameter) => GetValue(parameter, AnimatorParameterType.Trigger);

    /// <summary>Back to the default state at its start, parameters at their defaults.</summary>
    public void Rebind()
    {
        _state = _controller?.defaultState;
        _stateTime = 0f;
        int count = _controller?.parameters.Count ?? 0;
        if (_values.Length != count)
            _values = new bool[count];
        if (_controller is null)
            return;
        // By index: the list's enumerator would be boxed through the interface.
        IReadOnlyList<AnimatorParameter> parameters = _controller.parameters;
        for (int i = 0; i < parameters.Count; i++)
            _values[parameters[i].index] = parameters[i].defaultValue;
    }

    /// <summary>Jumps to a state, <paramref name="normalizedTime"/> into its clip. Returns false when there is no such state.</summary>
    public bool Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        AnimatorState? target = _controller?.FindState(stateName);
        if (target is null || layer != 0)
            return false;
        _state = target;
        _stateTime = normalizedTime * (target.clip?.length ?? 0f);
        return true;
    }

    /// <summary>
    /// Evaluates the state machine by hand: first the transitions the parameters call for, then
    /// <paramref name="deltaTime"/> seconds of playback (times <see cref="speed"/> and the state's
    /// speed), taking exit-time transitions on the way and carrying the rest of the step into the next state.
    /// </summary>
    public void Update(float deltaTime)
    {
        if (_controller is null || _state is null)
            return;
        EnsureParameterSlots();
        TakeTransition();

        // Whatever a zero speed or the transition guard leaves of the step is not played.
        float remaining = deltaTime * speed;
        for (int hops = 0; remaining > 0f && hops < MaxTransitionsPerStep; hops++)
        {
            float stateSpeed = _state.speed;
            if (stateSpeed <= 0f)
                break;
            float length = _state.clip?.length ?? 0f;
            float clipStep = remaining * stateSpeed;
            AnimatorTransition? exit = NextExit(length, out float exitAt);
            if (exit is null || exitAt > _stateTime + clipStep)
            {
                _stateTime += clipStep;
                break;
            }
            remaining -= Math.Max(0f, exitAt - _stateTime) / stateSpeed;
            Enter(exit);
        }
    }

    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layerIndex) =>
        layerIndex == 0 && _state?.clip is AnimationClip clip ? [new AnimatorClipInfo(clip, 1f)] : _noClips;

    /// <summary>The same without allocating: fills <paramref name="clips"/> and returns how many.</summary>
    public int GetCurrentAnimatorClipInfo(int layerIndex, List<AnimatorClipInfo> clips)
    {
        clips.Clear();
        if (layerIndex == 0 && _state?.clip is AnimationClip clip)
            clips.Add(new AnimatorClipInfo(clip, 1f));
        return clips.Count;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex != 0 || _state is null)
            return new AnimatorStateInfo(string.Empty, 0f, 0f, 0f, false);
        AnimationClip? clip = _state.clip;
        return new AnimatorStateInfo(_state.name, _state.speed, clip?.length ?? 0f, NormalizedTime(), clip?.loop ?? false);
    }

    protected override void Update() => Update(Time.deltaTime);

    // Taken again from the pool: as a new animator given its state machine, at the default state.
    internal override void ResetForReuse() => Rebind();

    private float NormalizedTime()
    {
        float length = _state?.clip?.length ?? 0f;
        return length > 0f ? _stateTime / length : 1f;
    }

    /// <summary>The first exit-time transition whose conditions hold, with the clip time at which it fires.</summary>
    private AnimatorTransition? NextExit(float length, out float exitAt)
    {
        AnimatorTransition? best = null;
        exitAt = float.MaxValue;
        foreach (AnimatorTransition transition in _state!.transitionList)
        {
            if (!transition.waitsForExitTime || !ConditionsHold(transition))
                continue;
            float at = transition.exitTime * length;
            if (at < exitAt)
            {
                exitAt = at;
                best = transition;
            }
        }
        return best;
    }

    private void TakeTransition()
    {
        foreach (AnimatorTransition transition in _controller!.anyStateTransitionList)
        {
            if (!transition.canTransitionToSelf && ReferenceEquals(transition.destination, _state))
                continue;
            if (CanTake(transition))
            {
                Enter(transition);
                return;
            }
        }
        foreach (AnimatorTransition transition in _state!.transitionList)
        {
            if (CanTake(transition))
            {
                Enter(transition);
                return;
            }
        }
    }

    private bool CanTake(AnimatorTransition transition)
    {
        if (transition.waitsForExitTime && NormalizedTime() < transition.exitTime)
            return false;
        return ConditionsHold(transition);
    }

    private bool ConditionsHold(AnimatorTransition transition)
    {
        foreach (AnimatorCondition condition in transition.conditionList)
            if (_values[condition.parameter.index] != condition.expected)
                return false;
        return true;
    }

    private void Enter(AnimatorTransition transition)
    {
        foreach (AnimatorCondition condition in transition.conditionList)
            if (condition.parameter.type == AnimatorParameterType.Trigger)
                _values[condition.parameter.index] = false;
        _state = transition.destination;
        _stateTime = 0f;
    }

    private void SetValue(string parameter, AnimatorParameterType type, bool value)
    {
        if (_controller is null)
            return;
        AnimatorParameter? found = _controller.FindParameter(parameter);
        if (found is null || found.type != type)
        {
            Log.Debug($"Animator on {name} has no {type.ToString().ToLowerInvariant()} \"{parameter}\".");
            return;
        }
        EnsureParameterSlots();
        _values[found.index] = value;
    }

    private bool GetValue(string parameter, AnimatorParameterType type)
    {
        AnimatorParameter? found = _controller?.FindParameter(parameter);
        if (found is null || found.type != type)
            return false;
        EnsureParameterSlots();
        return _values[found.index];
    }

    // A parameter added to the definition after the animator started gets its default value.
    private void EnsureParameterSlots()
    {
        int count = _controller!.parameters.Count;
        if (_values.Length == count)
            return;
        int old = _values.Length;
        Array.Resize(ref _values, count);
        for (int i = old; i < count; i++)
            _values[i] = _controller.parameters[i].defaultValue;
    }
}
