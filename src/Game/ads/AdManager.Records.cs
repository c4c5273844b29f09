using System.Globalization;

namespace Match3.Ads;

/// <summary>
/// The accounting's memory in the key-value store: today's and this month's counts under keys
/// made from the device's local date, the last and the month's eCPM, and the user's own rewarded
/// placement id and channel name from the panel's two input fields. Every write is saved at once,
/// in the background (a frame never waits for the disk). The keys follow the calendar: once they
/// were made, a count, a cap check or an eCPM total at another local day or month than theirs
/// makes them anew first.
/// </summary>
public partial class AdManager
{
    public const string DayCountKeyFormat = "PlayAdCount{0:yyyyMMdd}";
    public const string MonthCountKeyFormat = "PlayAdCount{0:yyyyMM}";
    public const string MonthEcpmKeyFormat = "MonthEcpmKey{0:yyyyMM}";
    public const string DefaultChannel = "Default";

    /// <summary>Makes the keys of the current local day and month and reads the counts and eCPM values under them.</summary>
    public void ReLoadAdCount()
    {
        DateTime now = LocalClock.now;
        _keysDay = now.Date;
        todayPlayAdCountKey = Key(DayCountKeyFormat, now);
        playAdCount = LoadInt(todayPlayAdCountKey);
        playAdMonthCountKey = Key(MonthCountKeyFormat, now);
        MonthEcpmKey = Key(MonthEcpmKeyFormat, now);
        playAdMonthCount = LoadInt(playAdMonthCountKey);
        lastEcpm = LoadDouble(lastEcpmKey);
        monthEcpm = LoadDouble(MonthEcpmKey);
    }

    /// <summary>Records one eCPM as the last one and adds it to the month's total, both stored with two decimals.</summary>
    public void SaveEcpm(double ecpm)
    {
        FollowTheCalendar();
        lastEcpm = ecpm;
        monthEcpm += ecpm;
        SaveString(lastEcpmKey, EcpmText.Format(lastEcpm));
        SaveString(MonthEcpmKey, EcpmText.Format(monthEcpm));
    }

    /// <summary>Records the eCPM written as <paramref name="ecpm"/>; text that is not a number counts as 0.</summary>
    public void SaveEcpm(string ecpm) => SaveEcpm(EcpmText.Parse(ecpm));

    /// <summary>The end of an edit of the placement-id field: taken only when as long as the id in use.</summary>
    public void CommitAdIndex(string adid)
    {
        AdsSDKBase? sdk = facade?.adsSdk;
        string current = sdk?.RewardedAdid ?? string.Empty;
        if (isDebugOn)
            Log.Debug("CommitAdIndex " + adid + " = " + current);
        if (sdk is null || adid is null || adid.Length != current.Length)
            return;
        if (layer.panel?.adIndexText is Text line)
            line.text = adid;
        CommitAdid(adid);
    }

    /// <summary>Makes <paramref name="id"/> the rewarded placement, stores it and restarts the countdown.</summary>
    public void CommitAdid(string id)
    {
        if (facade?.adsSdk is AdsSDKBase sdk)
            sdk.RewardedAdid = id;
        SaveString(SimpleSdkManager.DiyAdIdKey, id);
        TryLoadAd(SaveTime.LoadTime());
    }

    /// <summary>The end of an edit of the channel field.</summary>
    public void CommitAdChannel(string channel)
    {
        if (isDebugOn)
            Log.Debug("CommitAdChannel " + channel + " = " + (facade?.adsSdk?.RewardedAdid ?? string.Empty));
        SaveChannel(channel);
    }

    public void SaveChannel(string channel)
    {
        SaveString(SimpleSdkManager.ChannelKey, channel ?? string.Empty);
        TryLoadAd(SaveTime.LoadTime());
    }

    /// <summary>The user's channel name, or "Default" when none is stored.</summary>
    public string GetChannel() => Prefs.GetString(SimpleSdkManager.ChannelKey, DefaultChannel);

    public int LoadPlayAdCount() => LoadInt(todayPlayAdCountKey);

    public void SavePlayAdCount(int count) => SaveInt(todayPlayAdCountKey, count);

    public int LoadInt(string key) => Prefs.GetInt(key, 0);

    public void SaveInt(string key, int count)
    {
        Prefs.SetInt(key, count);
        Prefs.SaveInBackground();
    }

    public void SaveString(string key, string value)
    {
        Prefs.SetString(key, value);
        Prefs.SaveInBackground();
    }

    /// <summary>
    /// Once the keys were made, makes them anew when the local day is no longer theirs: midnight and
    /// the first of a month take effect at once. True when they changed.
    /// </summary>
    private bool FollowTheCalendar()
    {
        if (_keysDay == default || LocalClock.now.Date == _keysDay)
            return false;
        ReLoadAdCount();
        return true;
    }

    /// <summary>The number stored as text under <paramref name="key"/>; 0 when absent or not a number.</summary>
    public double LoadDouble(string key) => EcpmText.Parse(Prefs.GetString(key, "0"));

    // The local day the keys were made for; none until the counts are first reloaded.
    private DateTime _keysDay;

    // The date keys use ASCII digits whatever the device's calendar or language.
    private static string Key(string format, DateTime date) => string.Format(CultureInfo.InvariantCulture, format, date);
}
