using System.Collections;

namespace Match3.Ads;

/// <summary>
/// The ad accounting: paces and counts the rewarded videos watched from the statistics panel,
/// keeps the eCPM of every rewarded video, and plays the game's extra-time video. This part: its
/// state, its place in the advertising layer (it reaches the facade and the panel through its
/// <see cref="AdLayer"/>), and what it tells the tester on the panel's status line. Its videos
/// (countdown, load, play, close) are in AdManager.Videos.cs, its records in the key-value store in
/// AdManager.Records.cs.
/// </summary>
public partial class AdManager : Component
{
    public const string CapReachedText = "观看广告超出今日上限";
    public const string LoadedText = "已加载";
    public const string LoadingText = "正在加载广告";
    public const string TooSoonText = "看太快了，等会再看吧";
    public const string NotReadyText = "请稍等，广告还在路上";

    /// <summary>The last load found no video; another is tried after a wait.</summary>
    public const string LoadFailedText = "广告加载失败";

    public static AdManager? instance;

    /// <summary>Seconds of the cooldown after each panel video, and of the countdown before the next load.</summary>
    public float delayTime = 90f;

    /// <summary>Counted videos allowed a day.</summary>
    private readonly int maxAdCount = 100;

    public int playAdCount;
    public int playAdMonthCount;

    public string todayPlayAdCountKey = string.Empty;
    public string playAdMonthCountKey = string.Empty;

    /// <summary>Store key of the last eCPM.</summary>
    public string lastEcpmKey = "lastEcpmKey";

    /// <summary>Store key of this month's eCPM total; the plain key until the counts are first reloaded.</summary>
    public string MonthEcpmKey = "MonthEcpmKey";

    /// <summary>The last eCPM; the panel shows it.</summary>
    public double lastEcpm;

    /// <summary>This month's eCPM total, at full precision until the counts are reloaded from the stored text.</summary>
    public double monthEcpm;

    private AdLayer? _layer;

    /// <summary>Today's counted videos.</summary>
    public int PlayAdCount => playAdCount;

    /// <summary>This month's counted videos.</summary>
    public int PlayAdMonthCount => playAdMonthCount;

    /// <summary>The layer this accounting belongs to: it reaches the facade and the panel there.</summary>
    internal AdLayer layer => _layer ??= AdLayer.current;

    internal void BelongTo(AdLayer layer) => _layer = layer;

    protected override void Awake() => (_layer ?? AdLayer.current).Take(this);

    /// <summary>The facade, when there is one.</summary>
    private SimpleSdkManager? facade => layer.facade;

    /// <summary>The facade's debug switch; off without a facade.</summary>
    private bool isDebugOn => facade is { isDebug: true };

    /// <summary>The panel's status line, when there is a panel with one.</summary>
    private Text? statusLine => layer.panel?.adStatusText;

    /// <summary>Writes the status line; skipped without a panel or status line.</summary>
    private void SetStatus(string text)
    {
        if (statusLine is Text line)
            line.text = text;
    }

    /// <summary>
    /// Writes a countdown's time left (<see cref="SaveTime.TimeToString(int)"/>'s text) on the status
    /// line, as characters: a new text every second makes no string.
    /// </summary>
    private void SetStatusTime(int seconds)
    {
        if (statusLine is not Text line)
            return;
        Span<char> text = stackalloc char[SaveTime.TimeTextMaxLength];
        line.SetCharacters(text[..SaveTime.TimeToString(seconds, text)]);
    }

    public void ToastEcpm(string ecpm) => Log.Debug(ecpm);

    /// <summary>Shows the platform toast, waits a frame and ends.</summary>
    public IEnumerator ShowToast(string msg)
    {
        AndroidToast.ShowToast(msg);
        yield return null;
    }
}
