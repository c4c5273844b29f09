
namespace Match3.Game.Singletons;

/// <summary>
/// Waits at least <see cref="seconds"/> of game time and never ends while <see cref="isPaused"/> holds.
/// Game time that passes during a pause is taken off the budget, so a pause longer than what was left
/// ends the wait on the first frame after it.
/// </summary>
public sealed class WaitForSecondsAndNotPaused : CustomWait
{
    /// <summary>Seconds of game time still to wait, counted from <see cref="initialTime"/>.</summary>
    public float seconds;
    public Func<bool> isPaused;
    /// <summary>Game time of the last reference point.</summary>
    public float initialTime;

    public WaitForSecondsAndNotPaused(float seconds, Func<bool> isPaused)
    {
        ArgumentNullException.ThrowIfNull(isPaused);
        this.seconds = seconds;
        this.isPaused = isPaused;
        initialTime = Time.time;
    }

    /// <summary>Whether the predicate holds now; while it does, elapsed game time is spent from the budget.</summary>
    public bool paused
    {
        get
        {
            if (isPaused())
            {
                float now = Time.time;
                seconds -= MathF.Max(now - initialTime, 0f);
                initialTime = now;
            }
            return isPaused();
        }
    }

    public float deltaTime => Time.time - initialTime;

    public override bool keepWaiting => paused || deltaTime < seconds;
}
