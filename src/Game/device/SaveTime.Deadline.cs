using System.Globalization;

namespace Match3.Device;

/// <summary>
/// How the cooldown deadline holds when the device's clock moves. "SavedTime" keeps its fourteen
/// local digits, which every reader of the store understands; beside it "SavedTimeInstant" keeps
/// the same deadline with its offset from UTC and the cooldown's length, so that a deadline read
/// after a restart is compared as an instant (a daylight-saving change or a move to another zone
/// neither lengthens nor shortens it) and one further ahead than its length (a clock set back, a
/// damaged value) ends that length from now. Within the running game the deadline is measured on
/// the monotonic clock, so moving the wall clock forward or back changes nothing. A "SavedTime"
/// written without its companion (by an older game) reads in local time as it always did, capped
/// at the longest cooldown.
/// </summary>
public static partial class SaveTime
{
    /// <summary>The deadline as an instant with its offset, and the cooldown's length: "2024-05-01T20:01:00+08:00 90".</summary>
    public const string savedInstantKey = "SavedTimeInstant";

    /// <summary>The longest cooldown the deadline serves (the rewarded video's): the cap of a deadline whose own length is not stored.</summary>
    public const float longestCooldownSeconds = 90f;

    private const string InstantFormat = "yyyy-MM-dd'T'HH:mm:sszzz";

    /// <summary>The deadline this game wrote or has read, on the monotonic clock; null until then.</summary>
    private static RunningDeadline? _running;

    /// <summary>Forgets the deadline measured in this process, as a new process starts; the stored one is read again.</summary>
    public static void ResetForNewProcess() => _running = null;

    private static void StartDeadline(float secondsToAdd, string? fromNow)
    {
        DateTime utcNow = LocalClock.utcNow;
        TimeSpan elapsed = LocalClock.elapsed;
        double length = float.IsFinite(secondsToAdd) ? secondsToAdd : 0d;
        DateTime exact = utcNow.AddSeconds(length);
        DateTime exactLocal = LocalClock.ToLocal(exact);
        // Cut to the whole second as the stored text is: the deadline is what was stored.
        var cut = TimeSpan.FromTicks(exactLocal.Ticks % TimeSpan.TicksPerSecond);
        DateTime deadlineUtc = exact - cut;
        DateTime deadlineLocal = DateTime.SpecifyKind(exactLocal - cut, DateTimeKind.Unspecified);
        string text = deadlineLocal.ToString(TimeFormat, CultureInfo.InvariantCulture);
        var instant = new DateTimeOffset(deadlineLocal, LocalClock.OffsetAt(deadlineUtc));
        Prefs.SetString(savedTimeKey, text);
        Prefs.SetString(savedInstantKey, instant.ToString(InstantFormat, CultureInfo.InvariantCulture) + " " + Math.Max(0d, length).ToString("R", CultureInfo.InvariantCulture));
        _running = new RunningDeadline(Prefs.store, text, LocalClock.generation, elapsed + (deadlineUtc - utcNow), Math.Max(0d, length));
        Log.Debug(fromNow is null ? text : fromNow + text);
    }

    private static float SecondsUntilCooldownEnds()
    {
        string text = Prefs.GetString(savedTimeKey, string.Empty);
        if (text.Length == 0)
            return 0f;
        if (_running is RunningDeadline running && running.IsStored(text))
        {
            double left = (running.elapsedAtDeadline - LocalClock.elapsed).TotalSeconds;
            return left <= running.length ? (float)left : Restart(text, running.length);
        }
        if (!DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime deadline))
        {
            Log.Error("Loaded an invalid saved time: " + text);
            return 0f;
        }
        (double secondsLeft, double cooldown) = StoredInstant(text) is (DateTimeOffset instant, double length)
            ? ((instant.UtcDateTime - LocalClock.utcNow).TotalSeconds, length)
            : ((deadline - LocalClock.now).TotalSeconds, longestCooldownSeconds);
        if (secondsLeft > cooldown)
            return Restart(text, cooldown);
        _running = new RunningDeadline(Prefs.store, text, LocalClock.generation, LocalClock.elapsed + TimeSpan.FromSeconds(secondsLeft), cooldown);
        return (float)secondsLeft;
    }

    /// <summary>A deadline further ahead than its cooldown: the cooldown runs its length from now.</summary>
    private static float Restart(string stored, double cooldown)
    {
        StartDeadline((float)cooldown, fromNow: "SavedTime " + stored + " lay more than " + cooldown.ToString(CultureInfo.InvariantCulture) + " s ahead; the cooldown ends at ");
        return (float)(_running!.elapsedAtDeadline - LocalClock.elapsed).TotalSeconds;
    }

    /// <summary>The instant and length stored beside <paramref name="text"/>, when they were written with it.</summary>
    private static (DateTimeOffset instant, double length)? StoredInstant(string text)
    {
        string companion = Prefs.GetString(savedInstantKey, string.Empty);
        int space = companion.IndexOf(' ', StringComparison.Ordinal);
        if (space < 0
            || !DateTimeOffset.TryParseExact(companion.AsSpan(0, space), InstantFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTimeOffset instant)
            || !double.TryParse(companion.AsSpan(space + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double length)
            || !double.IsFinite(length) || length < 0d)
            return null;
        // Written with another deadline (an older game wrote "SavedTime" alone since): not this one's.
        if (instant.DateTime.ToString(TimeFormat, CultureInfo.InvariantCulture) != text)
            return null;
        return (instant, length);
    }

    /// <summary>A deadline measured on the monotonic clock: valid while it is the one stored, in the same store, on the same clock.</summary>
    private sealed record RunningDeadline(KeyValueStore store, string text, long clockGeneration, TimeSpan elapsedAtDeadline, double length)
    {
        public bool IsStored(string stored) =>
            stored == text && ReferenceEquals(store, Prefs.store) && clockGeneration == LocalClock.generation;
    }
}
