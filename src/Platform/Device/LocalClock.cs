using System.Diagnostics;

namespace Platform.Device;

/// <summary>
/// The device's wall clock and time zone, and a monotonic clock beside them. Tests (and a program
/// that wants to show another zone) may set the zone and move the clocks; <see cref="Reset"/> goes
/// back to the machine's.
/// </summary>
/// <remarks>
/// The wall clock is what the user sees and may change at will; the monotonic clock
/// (<see cref="elapsed"/>) only measures time passing in this process, so durations that must
/// neither end early nor run long when the user moves the wall clock are measured on it. A clock
/// set through <see cref="utcSource"/> alone (a test's clock that only ever moves as time passes)
/// is its own monotonic clock; setting <see cref="elapsedSource"/> as well lets the wall clock
/// move apart from the time that passes, as a user's change of the device's clock does.
/// </remarks>
public static class LocalClock
{
    private static readonly object _gate = new();
    private static readonly long _processStart = Stopwatch.GetTimestamp();
    private static TimeZoneInfo? _timeZone;
    private static Func<DateTime>? _utcSource;
    private static Func<TimeSpan>? _elapsedSource;
    private static long _generation;
    private static readonly bool _resetRegistered = ProcessState.Register(Reset);

    /// <summary>The device's time zone; the machine's own unless set.</summary>
    public static TimeZoneInfo timeZone
    {
        get { lock (_gate) return _timeZone ?? TimeZoneInfo.Local; }
        set { lock (_gate) _timeZone = value; }
    }

    /// <summary>Where the current UTC time comes from; the system clock unless set.</summary>
    public static Func<DateTime> utcSource
    {
        get { lock (_gate) return _utcSource ?? SystemUtc; }
        set
        {
            lock (_gate)
            {
                _utcSource = value;
                _generation++;
            }
        }
    }

    /// <summary>
    /// Where the monotonic time comes from: any start, never moved by a change of the wall clock.
    /// Unless set, the process's own stopwatch, or the wall clock of <see cref="utcSource"/> when that was set alone.
    /// </summary>
    public static Func<TimeSpan>? elapsedSource
    {
        get { lock (_gate) return _elapsedSource; }
        set
        {
            lock (_gate)
            {
                _elapsedSource = value;
                _generation++;
            }
        }
    }

    /// <summary>
    /// Changes whenever a clock's source is set or reset: readings of <see cref="elapsed"/> taken
    /// under another generation are not on the same scale.
    /// </summary>
    public static long generation
    {
        get { lock (_gate) return _generation; }
    }

    public static DateTime utcNow => DateTime.SpecifyKind(utcSource(), DateTimeKind.Utc);

    /// <summary>The device's local now.</summary>
    public static DateTime now => ToLocal(utcNow);

    /// <summary>The monotonic time: how long since an arbitrary start, whatever the wall clock did meanwhile.</summary>
    public static TimeSpan elapsed
    {
        get
        {
            Func<TimeSpan>? elapsedSource;
            Func<DateTime>? utc;
            lock (_gate)
            {
                elapsedSource = _elapsedSource;
                utc = _utcSource;
            }
            if (elapsedSource is not null)
                return elapsedSource();
            if (utc is not null)
                return TimeSpan.FromTicks(utc().Ticks);
            return Stopwatch.GetElapsedTime(_processStart);
        }
    }

    /// <summary>A UTC time as the device's local time.</summary>
    public static DateTime ToLocal(DateTime utc) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), timeZone);

    /// <summary>The offset from UTC of the device's zone at the UTC time <paramref name="utc"/>.</summary>
    public static TimeSpan OffsetAt(DateTime utc) => timeZone.GetUtcOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc));

    public static void Reset()
    {
        lock (_gate)
        {
            _timeZone = null;
            _utcSource = null;
            _elapsedSource = null;
            _generation++;
        }
    }

    private static DateTime SystemUtc() => DateTime.UtcNow;
}
