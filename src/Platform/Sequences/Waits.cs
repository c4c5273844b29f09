namespace Platform.Sequences;

/// <summary>Yielded from a sequence: resume once this many seconds of game time have passed. One instance may be yielded many times.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>
/// Yielded from a sequence as a <see cref="WaitForSeconds"/> is, with its length set before each yield: a routine
/// object that runs again and again (see <see cref="Component.RestartSequence"/>) keeps one instead of making a
/// wait for each length. The length is read when it is yielded.
/// </summary>
public sealed class ReusableWaitForSeconds
{
    public float seconds;

    /// <summary>This wait, now of <paramref name="seconds"/>; yield it at once.</summary>
    public ReusableWaitForSeconds Of(float seconds)
    {
        this.seconds = seconds;
        return this;
    }
}

/// <summary>Yielded from a sequence: resume once this many seconds of real time have passed, whatever the time scale.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public readonly float seconds = seconds;
}

/// <summary>
/// A wait object: the frame loop asks <see cref="keepWaiting"/> once per frame, in the sequence
/// phase, and resumes the sequence on the first frame it is false.
/// </summary>
public abstract class CustomWait
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Resume on the first frame the condition is true.</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomWait
{
    public override bool keepWaiting => !condition();
}

/// <summary>Resume on the first frame the condition is false.</summary>
public sealed class WaitWhile(Func<bool> condition) : CustomWait
{
    public override bool keepWaiting => condition();
}
