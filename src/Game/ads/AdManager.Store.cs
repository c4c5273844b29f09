using System.Globalization;
using Platform;

namespace Match3;

/// <summary>
/// The accounting's memory in the key-value store: today's and this month's counts under keys
/// made from the device's local date, the last and the month's eCPM, and the user's channel.
/// Every write is saved at once.
/// </summary>
public partial class AdManager
{
    public const string DayCountKeyFormat = "PlayAdCount{0:yyyyMMdd}";
    public const string MonthCountKeyFormat = "PlayAdCount{0:yyyyMM}";
    public const string MonthEcpmKeyFormat = "MonthEcpmKey{0:yyyyMM}";
    public const string DefaultChannel = "Default";

    /// <summary>Seconds of the cooldown after each panel video, and of the countdown before the next load.</summary>
    public float delayTime = 90f;

    /// <summary>Counted videos allowed a day.</summary>
    private readonly int maxAdCount = 100;

    public int playAdCount;
    public int playAdMonthCount;

    public string todayPlayAdCountKey = string.Empty;
    public string playAdMonthCountKey = string.Empty;

    /// <summary>Today's counted videos.</summary>
    public int PlayAdCount => playAdCount;

    /// <summary>This month's counted videos.</summary>
    public int PlayAdMonthCount => playAdMonthCount;

    /// <summary>Makes the keys of the current local day and month and reads the counts and eCPM values under them.</summary>
    public void ReLoadAdCount()
    {
        DateTime now = LocalClock.now;
        todayPlayAdCountKey = Key(DayCountKeyFormat, now);
        playAdCount = LoadInt(todayPlayAdCountKey);
        playAdMonthCountKey = Key(MonthCountKeyFormat, now);
        MonthEcpmKey = Key(MonthEcpmKeyFormat, now);
        playAdMonthCount = LoadInt(playAdMonthCountKey);
        lastEcpm = LoadDouble(lastEcpmKey);
        monthEcpm = LoadDouble(MonthEcpmKey);
    }

    public int LoadPlayAdCount() => LoadInt(todayPlayAdCountKey);

    public void SavePlayAdCount(int count) => SaveInt(todayPlayAdCountKey, count);

    public int LoadInt(string key) => Prefs.GetInt(key, 0);

    public void SaveInt(string key, int count)
    {
        Prefs.SetInt(key, count);
        Prefs.Save();
    }

    public void SaveString(string key, string value)
    {
        Prefs.SetString(key, value);
        Prefs.Save();
    }

    /// <summary>The number stored as text under <paramref name="key"/>; 0 when absent or not a number.</summary>
    public double LoadDouble(string key) => EcpmText.Parse(Prefs.GetString(key, "0"));

    /// <summary>The user's channel name, or "Default" when none is stored.</summary>
    public string GetChannel() => Prefs.GetString(SimpleSdkManager.ChannelKey, DefaultChannel);

    // The date keys use ASCII digits whatever the device's calendar or language.
    private static string Key(string format, DateTime date) => string.Format(CultureInfo.InvariantCulture, format, date);
}
