using System.Globalization;

namespace Match3.Device;

/// <summary>
/// The one persisted deadline ("SavedTime") behind every cooldown, written in the device's local
/// time, and the formatters of remaining times and timestamps. How the deadline is kept so that
/// clock changes neither end nor lengthen a cooldown is in SaveTime.Deadline.cs; the network-time
/// half is in SaveTime.Network.cs.
/// </summary>
public static partial class SaveTime
{
    public const string savedTimeKey = "SavedTime";

    private const string TimeFormat = "yyyyMMddHHmmss";

    private const string TimestampFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>
    /// Sets the deadline <paramref name="secondsToAdd"/> seconds from now, cut to the whole second,
    /// and stores it in local time. A cooldown of that length: it never lies further ahead than that.
    /// </summary>
    public static void SaveTimes(float secondsToAdd) => StartDeadline(secondsToAdd, fromNow: null);

    /// <summary>
    /// Seconds until the deadline: positive before it, negative after it, 0 when there is none.
    /// Within a running game the time left follows the monotonic clock; a deadline that lies further
    /// ahead than its cooldown's length (the clock was set back) ends that length from now.
    /// </summary>
    public static float LoadTime() => SecondsUntilCooldownEnds();

    /// <summary>A duration as hours, minutes and seconds of at least two digits each: 3725 gives 01:02:05.</summary>
    public static string TimeToString(int result)
    {
        Span<char> text = stackalloc char[TimeTextMaxLength];
        return new string(text[..TimeToString(result, text)]);
    }

    /// <summary>The longest text <see cref="TimeToString(int)"/> gives (for <see cref="int.MinValue"/>).</summary>
    public const int TimeTextMaxLength = 16;

    /// <summary>The same text written into <paramref name="destination"/> (at least <see cref="TimeTextMaxLength"/> long), without making a string; returns its length.</summary>
    public static int TimeToString(int result, Span<char> destination)
    {
        int hours = result / 3600;
        int minutes = result % 3600 / 60;
        int seconds = result % 3600 % 60;
        if (!destination.TryWrite(CultureInfo.InvariantCulture, $"{hours:D2}:{minutes:D2}:{seconds:D2}", out int written))
            throw new ArgumentException($"A duration's text needs {TimeTextMaxLength} characters.", nameof(destination));
        return written;
    }

    /// <summary>A date given as 100-nanosecond ticks since 0001-01-01 00:00:00, with no time zone.</summary>
    public static string ConvertTimeStampToString(long ticks) =>
        new DateTime(ticks).ToString(TimestampFormat, CultureInfo.InvariantCulture);

    /// <summary>A Unix time (seconds since 1970-01-01 00:00:00 UTC) as a UTC date.</summary>
    public static string ConvertUnixTimeStampToString(long seconds) =>
        DateTime.UnixEpoch.AddSeconds(seconds).ToString(TimestampFormat, CultureInfo.InvariantCulture);

    private static void StoreDeadline(DateTime baseTime, float secondsToAdd)
    {
        string text = baseTime.AddSeconds(secondsToAdd).ToString(TimeFormat, CultureInfo.InvariantCulture);
        Prefs.SetString(savedTimeKey, text);
        Log.Debug(text);
    }

    private static float SecondsUntilDeadline(Func<DateTime> baseTime)
    {
        string text = Prefs.GetString(savedTimeKey, string.Empty);
        if (text.Length == 0)
            return 0f;
        if (!DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime deadline))
        {
            Log.Error("Loaded an invalid saved time: " + text);
            return 0f;
        }
        return (float)(deadline - baseTime()).TotalSeconds;
    }
}
