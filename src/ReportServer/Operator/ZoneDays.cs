using System.Globalization;
using Match3.ReportServer.Storage;

namespace Match3.ReportServer.Operator;

/// <summary>
/// A range of days in a time zone, over running figures kept per UTC hour: each hour counts under
/// the zone's day in which it begins, so a day is its 23, 24 or 25 hours across a clock change.
/// In a zone whose offset is not whole hours, a day's edge falls inside an hour, and that hour
/// counts under the day in which it begins.
/// </summary>
public sealed class ZoneDays
{
    public const int MaxDays = 366;

    private ZoneDays(TimeZoneInfo zone, DateOnly from, DateOnly to)
    {
        this.zone = zone;
        this.from = from;
        this.to = to;
        // A day of any zone lies within 14 hours of the same day in UTC (and at most 26 hours long).
        fromHour = BatchFigures.HourOf(new DateTimeOffset(from.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).AddHours(-15).ToUnixTimeMilliseconds());
        toHour = BatchFigures.HourOf(new DateTimeOffset(to.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).AddHours(24 + 15).ToUnixTimeMilliseconds());
    }

    public TimeZoneInfo zone { get; }

    public DateOnly from { get; }

    public DateOnly to { get; }

    /// <summary>The hours to read: a little wider than the range, each then placed by <see cref="DayOfHour"/>.</summary>
    public long fromHour { get; }

    public long toHour { get; }

    public int count => to.DayNumber - from.DayNumber + 1;

    public IEnumerable<DateOnly> Days() => Enumerable.Range(0, count).Select(from.AddDays);

    /// <summary>The zone's day in which the hour begins, or null outside the range.</summary>
    public DateOnly? DayOfHour(long hour)
    {
        DateTime local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch.AddHours(hour), zone);
        var day = DateOnly.FromDateTime(local);
        return day < from || day > to ? null : day;
    }

    /// <summary>The range and zone from the query, or null with the problem; without them the last 14 days of UTC.</summary>
    public static ZoneDays? From(string? fromText, string? toText, string? zoneId, DateTimeOffset now, out string problem)
    {
        problem = string.Empty;
        TimeZoneInfo zone = TimeZoneInfo.Utc;
        if (!string.IsNullOrEmpty(zoneId) && !TryZone(zoneId, out zone))
        {
            problem = "zone is not a known time zone.";
            return null;
        }
        var today = DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(now, zone).DateTime);
        DateOnly to = today, from = today.AddDays(-13);
        if (!string.IsNullOrEmpty(toText) && !TryDay(toText, out to))
        {
            problem = "to is not a day of the form yyyy-MM-dd.";
            return null;
        }
        if (string.IsNullOrEmpty(fromText))
            from = to.AddDays(-13);
        else if (!TryDay(fromText, out from))
        {
            problem = "from is not a day of the form yyyy-MM-dd.";
            return null;
        }
        if (from > to || to.DayNumber - from.DayNumber >= MaxDays)
        {
            problem = $"from must not lie after to, and the range must be at most {MaxDays} days.";
            return null;
        }
        return new ZoneDays(zone, from, to);
    }

    /// <summary>An instant as the console shows it: in the zone, 24-hour clock; one outside the calendar as empty.</summary>
    public static string Text(long milliseconds, TimeZoneInfo zone) =>
        milliseconds is >= -62_135_596_800_000 + 86_400_000 and <= 253_402_300_799_999 - 86_400_000
            ? TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(milliseconds), zone).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)
            : string.Empty;

    public static bool TryZone(string id, out TimeZoneInfo zone)
    {
        zone = TimeZoneInfo.Utc;
        if (id.Length > 64)
            return false;
        try
        {
            zone = TimeZoneInfo.FindSystemTimeZoneById(id);
            return true;
        }
        catch (Exception ex) when (ex is TimeZoneNotFoundException or InvalidTimeZoneException or ArgumentException)
        {
            return false;
        }
    }

    private static bool TryDay(string text, out DateOnly day) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day) && day.Year is > 1970 and < 9999;
}
