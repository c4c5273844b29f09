using System.Collections;

namespace Match3.Game.Utilities;

public static partial class Miscellaneous
{
    /// <summary>
    /// A sequence that waits <paramref name="seconds"/> of real time, so a paused game (time scale 0)
    /// does not hold it back, then calls <paramref name="action"/> if one was given.
    /// </summary>
    public static IEnumerator InvokeRealtimeSequence(Action? action, float seconds)
    {
        yield return new WaitForRealSeconds(seconds);
        action?.Invoke();
    }
}
