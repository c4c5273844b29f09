using System.Globalization;
using Platform;

namespace Match3;

/// <summary>
/// The ad accounting. This part: its registration, the game's extra-time video (neither counted,
/// capped nor paced) and the eCPM record that the facade adds every closed rewarded video to.
/// </summary>
public partial class AdManager : Component
{
    public static AdManager? instance;

    /// <summary>Store key of the last eCPM.</summary>
    public string lastEcpmKey = "lastEcpmKey";

    /// <summary>Store key of this month's eCPM total; the plain key until the counts are first reloaded.</summary>
    public string MonthEcpmKey = "MonthEcpmKey";

    /// <summary>The last eCPM; the panel shows it.</summary>
    public double lastEcpm;

    /// <summary>This month's eCPM total, at full precision until the counts are reloaded from the stored text.</summary>
    public double monthEcpm;

    protected override void Awake() => instance = this;

    /// <summary>The game's extra time: a ready video plays and <paramref name="callBack"/> hears its reward flag; otherwise one is loaded and the callback is never called.</summary>
    public void PlayReliveVideoAd(Action<bool> callBack)
    {
        SimpleSdkManager? sdk = SimpleSdkManager.instance;
        if (sdk is not null && sdk.HasRewardAdReady())
        {
            sdk.PlayRewardAd("", callBack);
            return;
        }
        Log.Debug("没准备好");
        sdk?.adsSdk?.LoadRewardAd();
    }

    public void PlayReliveVideoAd()
    {
        SimpleSdkManager? sdk = SimpleSdkManager.instance;
        if (sdk is not null && sdk.HasRewardAdReady())
            sdk.PlayRewardAd("", OnReliveAdFinish);
    }

    public void OnReliveAdFinish(bool isReward)
    {
        string flag = isReward ? "True" : "False";
        if (SimpleSdkManager.instance is { isDebug: true })
            Log.Debug("OnAdFinish " + flag);
        Log.Debug((isReward ? "加时 " : "结束 ") + flag);
    }

    /// <summary>Records one eCPM as the last one and adds it to the month's total, both stored with two decimals.</summary>
    public void SaveEcpm(double ecpm)
    {
        lastEcpm = ecpm;
        monthEcpm += ecpm;
        Prefs.SetString(lastEcpmKey, lastEcpm.ToString("F2", CultureInfo.InvariantCulture));
        Prefs.Save();
        Prefs.SetString(MonthEcpmKey, monthEcpm.ToString("F2", CultureInfo.InvariantCulture));
        Prefs.Save();
    }
}
