using System.Globalization;

namespace Match3.Device;

/// <summary>
/// The local day for which the report server's statistics in the store ("TodayVideo",
/// "MonthVideo", "MonthTotal") were fetched. The server counts by day and month: its figures
/// stand for that day and that month only, and once the device's calendar has moved on the
/// statistics panel shows the local counts until a new fetch succeeds. Figures stored without
/// a day (by an older game) are taken as they always were.
/// </summary>
public static class ServerFigures
{
    /// <summary>The local day ("yyyyMMdd") of the last statistics stored.</summary>
    public const string FetchedDayKey = "ServerDataDay";

    private const string DayFormat = "yyyyMMdd";
    private const int MonthDigits = 6;

    /// <summary>Notes that the statistics just stored are those of the device's local today.</summary>
    public static void NoteFetched() => Prefs.SetString(FetchedDayKey, Today());

    /// <summary>Whether the stored day count is today's.</summary>
    public static bool AreOfToday()
    {
        string day = Prefs.GetString(FetchedDayKey, string.Empty);
        return day.Length == 0 || day == Today();
    }

    /// <summary>Whether the stored month count and total are this month's.</summary>
    public static bool AreOfThisMonth()
    {
        string day = Prefs.GetString(FetchedDayKey, string.Empty);
        return day.Length == 0 || (day.Length >= MonthDigits && day.AsSpan(0, MonthDigits).SequenceEqual(Today().AsSpan(0, MonthDigits)));
    }

    private static string Today() => LocalClock.now.ToString(DayFormat, CultureInfo.InvariantCulture);
}
