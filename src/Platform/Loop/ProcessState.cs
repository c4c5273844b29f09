namespace Platform.Loop;

/// <summary>
/// The one owner of what the process keeps in static fields. Each class with static state
/// registers, beside its fields, the action that puts them back to their declared defaults;
/// <see cref="Engine.Reset"/> runs every registered action, so after it the statics are as a new
/// process has them. Nothing else resets them.
/// </summary>
/// <remarks>
/// A class registers from a static field initialiser in the same class as the fields it resets:
/// <c>private static readonly bool _resetRegistered = ProcessState.Register(Reset);</c>.
/// The runtime runs a class's initialisers before any of its static fields is first read or written
/// (with beforefieldinit possibly earlier, never later), and every change of a static goes through
/// such a field, so the reset is in the list before there is anything to undo; a class never
/// touched is not in it and still has its defaults. Each closed generic type registers its own.
/// A reset touches only its own class's fields, so the order in which classes were first used
/// (the order of the list) does not matter.
/// </remarks>
public static class ProcessState
{
    private static readonly Lock _gate = new();
    private static readonly List<Action> _resets = [];

    /// <summary>Adds <paramref name="reset"/> to what <see cref="Engine.Reset"/> runs. Returns true, for a field initialiser to hold.</summary>
    public static bool Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (_gate)
            _resets.Add(reset);
        return true;
    }

    /// <summary>Runs every registered reset, in the order they were registered.</summary>
    internal static void Reset()
    {
        Action[] resets;
        lock (_gate)
            resets = [.. _resets];
        // A class first touched by a reset registers meanwhile; it has its defaults already.
        foreach (Action reset in resets)
            reset();
    }
}
