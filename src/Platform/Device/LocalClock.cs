namespace Platform;

/// <summary>
/// The device's wall clock and time zone. Tests (and a program that wants to show another zone)
/// may set the zone and move the clock; a reset engine goes back to the machine's.
/// </summary>
public static class LocalClock
{
    private static readonly object _gate = new();
    private static readonly Func<DateTime> _systemClock = () => DateTime.UtcNow;
    private static TimeZoneInfo? _timeZone;
    private static Func<DateTime> _utcSource = _systemClock;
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
        get { lock (_gate) return _utcSource; }
        set { lock (_gate) _utcSource = value ?? _systemClock; }
    }

    public static DateTime utcNow => DateTime.SpecifyKind(utcSource(), DateTimeKind.Utc);

    /// <summary>The device's local now.</summary>
    public static DateTime now => ToLocal(utcNow);

    /// <summary>A UTC time as the device's local time.</summary>
    public static DateTime ToLocal(DateTime utc) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), timeZone);

    private static void Reset()
    {
        lock (_gate)
        {
            _timeZone = null;
            _utcSource = _systemClock;
        }
    }
}
