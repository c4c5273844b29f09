using System.Globalization;

namespace Match3.Ads;

/// <summary>
/// The ad statistics panel for testers: today's and this month's videos, the last and the month's
/// eCPM, the last report time, a running clock, the status line of the ad accounting, a play
/// button and, where allowed, fields for a new placement id and a channel name. The figures the
/// report server sends win over the local ones, for the day and month they were fetched for. While it is shown (and the panel is offered) the
/// phone's status bar is shown too. Lines not set in the scene are looked up by child path when
/// the panel first becomes active; a line that is missing is skipped.
/// </summary>
public sealed class VipPanel : Component
{
    public const string TodayLabel = "今日视频：";
    public const string MonthLabel = "本月视频：";
    public const string FinishLabel = "完成时间：";
    public const string EcpmLabel = "当前单价：";
    public const string TotalLabel = "本月总价：";

    public const string TodayVideoKey = "TodayVideo";
    public const string MonthVideoKey = "MonthVideo";
    public const string MonthTotalKey = "MonthTotal";
    public const string FinishTimeKey = "FinishTime";

    /// <summary>What a line shows after its label while its figure is not known yet (the accounting starts after the panel).</summary>
    public const string Unknown = "-";

    /// <summary>Server counts at or below this are taken as none and the local count is shown.</summary>
    private const float ServerCountFloor = 0.1f;

    private const string ClockFormat = "yyyy-MM-dd HH:mm:ss";

    public static VipPanel? instance;

    public Button? adButton;
    public Text? adStatusText;
    public Text? adMessageText;
    public Text? adIndexText;
    public Text? userIdText;
    public InputField? adInput;
    public InputField? channelInput;
    public Text? adCountText;
    public Text? currentTimeText;
    public Text? finishTimeText;
    public Text? adCountMonthText;
    public Text? ecpmText;
    public Text? ecpmTotalText;

    private long _clockSecond = -1;
    private double _shownLastEcpm;
    private double _shownMonthEcpm;

    private AdLayer? _layer;

    /// <summary>The layer this panel belongs to: it reaches the facade, the accounting and the report client there.</summary>
    internal AdLayer layer => _layer ??= AdLayer.current;

    internal void BelongTo(AdLayer layer) => _layer = layer;

    private SimpleSdkManager? facade => layer.facade;

    private AdManager? accounting => layer.accounting;

    protected override void Awake() => (_layer ?? AdLayer.current).Take(this);

    protected override void Start()
    {
        adButton ??= Find<Button>("adButton");
        if (adButton is not null)
        {
            adButton.onClick.RemoveAllListeners();
            adButton.onClick.AddListener(PlayAd);
        }
        adStatusText ??= Find<Text>("adStatusText");
        adMessageText ??= Find<Text>("adMessageText");
        adIndexText ??= Find<Text>("adIndexText");
        userIdText ??= Find<Text>("userIdText");
        adInput ??= Find<InputField>("adInput");
        channelInput ??= Find<InputField>("channelInput");
        adCountText ??= Find<Text>("List/adCountText");
        currentTimeText ??= Find<Text>("List/currentTimeText");
        finishTimeText ??= Find<Text>("List/finishTimeText");
        adCountMonthText ??= Find<Text>("List/adCountMonthText");

        if (facade is { isTapTap: true })
        {
            gameObject.SetActive(false);
            return;
        }
        SetUpInputs(facade is { isEditAdid: true });
        if (userIdText is not null)
            userIdText.text = DeviceTool.GetDeviceUniqueIdentifier() + " \n " + SystemInfo.deviceModel;
        ecpmText = Find<Text>("List/ecpmText") ?? ecpmText;
        ecpmTotalText = Find<Text>("List/ecpmTotalText") ?? ecpmTotalText;
        facade?.netManager?.GetServerData();
        // The lines were found only now, after the refresh of the panel's enabling: show the figures at
        // once rather than when the accounting starts (the store's, or a dash where none is known).
        UpdateUI();
        // The placement id in use shows from the start, not only once it is changed.
        UpdateAdText();
    }

    protected override void OnEnable()
    {
        // The panel takes its own strip of the window: the playfield moves out of its way in this frame.
        PlayfieldLayout.Refit();
        if (accounting is not AdManager counts)
        {
            UpdateUI();
            return;
        }
        counts.ReLoadAdCount();
        UpdateUI();
        counts.TryLoadAd(SaveTime.LoadTime());
        if (facade is not { isVip: true })
            return;
        isOpenState(true);
        if (facade.netManager is not null)
        {
            Log.Debug(counts.lastEcpm.ToString(CultureInfo.InvariantCulture));
            if (counts.lastEcpm > 0d && counts.playAdCount == 0)
                facade.netManager.GetServerData();
        }
    }

    protected override void OnDisable()
    {
        if (facade is { isVip: true })
            isOpenState(false);
        PlayfieldLayout.Refit();
    }

    protected override void Update()
    {
        // Store builds hide the panel; whatever shows it again is undone within the frame.
        if (facade is { isTapTap: true })
        {
            gameObject.SetActive(false);
            return;
        }
        ShowClock();
        FollowEcpm();
    }

    /// <summary>
    /// Refreshes the count lines, the last report time and the eCPM lines. Before the accounting
    /// starts, a count the server has not given shows as <see cref="Unknown"/>.
    /// </summary>
    public void UpdateUI()
    {
        AdManager? counts = accounting;
        string today = counts is null ? Unknown : Invariant(counts.playAdCount);
        string month = counts is null ? Unknown : Invariant(counts.playAdMonthCount);
        if (adCountText is not null)
            adCountText.text = TodayLabel + CountText(TodayVideoKey, today, ServerFigures.AreOfToday());
        if (adCountMonthText is not null)
            adCountMonthText.text = MonthLabel + CountText(MonthVideoKey, month, ServerFigures.AreOfThisMonth());
        string finishTime = Prefs.GetString(FinishTimeKey, string.Empty);
        if (finishTimeText is not null)
            finishTimeText.text = FinishLabel + "\n" + finishTime;

        Log.Debug(TodayLabel + FloatText(Prefs.GetFloat(TodayVideoKey)) + "," + today);
        Log.Debug(MonthLabel + FloatText(Prefs.GetFloat(MonthVideoKey)) + "," + month);
        Log.Debug(FinishLabel + finishTime + "," + LocalClock.now.ToLongDateString());
        UpdateEcpmText();
    }

    /// <summary>Refreshes the eCPM lines: empty unless the facade shows eCPM; stored values win over the accounting's.</summary>
    public void UpdateEcpmText()
    {
        if (facade is not { isShowEcpm: true })
        {
            if (ecpmText is not null)
                ecpmText.text = string.Empty;
            if (ecpmTotalText is not null)
                ecpmTotalText.text = string.Empty;
            return;
        }
        AdManager? counts = accounting;
        double lastEcpm = counts?.lastEcpm ?? 0d;
        double monthEcpm = counts?.monthEcpm ?? 0d;
        string lastKey = counts?.lastEcpmKey ?? "lastEcpmKey";
        string last = Prefs.HasKey(lastKey) ? Prefs.GetString(lastKey) : counts is null ? Unknown : EcpmText.Format(lastEcpm);
        string total = Prefs.HasKey(MonthTotalKey) && ServerFigures.AreOfThisMonth() ? Prefs.GetFloat(MonthTotalKey).ToString("F2", CultureInfo.InvariantCulture)
            : counts is null ? Unknown : EcpmText.Format(monthEcpm);
        if (ecpmText is not null)
            ecpmText.text = EcpmLabel + last;
        if (ecpmTotalText is not null)
            ecpmTotalText.text = TotalLabel + total;
        Log.Debug(EcpmLabel + last + "," + Invariant(lastEcpm));
        Log.Debug(TotalLabel + total + "," + Invariant(monthEcpm));
    }

    /// <summary>Shows the placement id in use.</summary>
    public void UpdateAdText()
    {
        if (adIndexText is not null && facade?.adsSdk is AdsSDKBase sdk)
            adIndexText.text = sdk.RewardedAdid;
    }

    /// <summary>Shows the given eCPM values while the panel is offered and shows eCPM.</summary>
    public void ShowEcpm(double ecpm, double totalEcpm)
    {
        Log.Debug(Invariant(ecpm));
        if (facade is not { isVip: true, isShowEcpm: true } || ecpmText is null)
            return;
        ecpmText.text = EcpmLabel + EcpmText.Format(ecpm);
        if (ecpmTotalText is null)
            return;
        ecpmTotalText.text = TotalLabel + EcpmText.Format(totalEcpm);
        Log.Debug(ecpmTotalText.text);
    }

    /// <summary>The play button: a panel video through the accounting.</summary>
    public void PlayAd() => accounting?.PlayVideoAd();

    public void Close()
    {
    }

    /// <summary>On a phone, shows the status bar translucent over the game (true) or hides it (false).</summary>
    public void isOpenState(bool isShowStatusBar = true)
    {
        if (AppIdentity.platform != RuntimePlatform.Android)
            return;
        if (isShowStatusBar)
            StatusBar.ShowTranslucent();
        else
            StatusBar.Hide();
    }

    private void SetUpInputs(bool editable)
    {
        adInput?.gameObject.SetActive(editable);
        channelInput?.gameObject.SetActive(editable);
        if (!editable)
            return;
        adInput?.onEndEdit.AddListener(text => accounting?.CommitAdIndex(text));
        if (channelInput is not null)
        {
            channelInput.text = Prefs.GetString(SimpleSdkManager.ChannelKey, string.Empty);
            channelInput.onEndEdit.AddListener(text => accounting?.CommitAdChannel(text));
        }
    }

    // The facade records a closed video's eCPM after the panel's refresh for that video, and
    // nothing refreshes the panel after it: show a new record when it comes.
    private void FollowEcpm()
    {
        if (accounting is not AdManager counts || (counts.lastEcpm == _shownLastEcpm && counts.monthEcpm == _shownMonthEcpm))
            return;
        _shownLastEcpm = counts.lastEcpm;
        _shownMonthEcpm = counts.monthEcpm;
        UpdateEcpmText();
    }

    // The clock's text is made once a second, not once a frame.
    private void ShowClock()
    {
        if (currentTimeText is null)
            return;
        DateTime now = LocalClock.now;
        long second = now.Ticks / TimeSpan.TicksPerSecond;
        if (second == _clockSecond)
            return;
        _clockSecond = second;
        // Written as characters: a new time every second makes no string.
        Span<char> clock = stackalloc char[ClockFormat.Length + 8];
        if (now.TryFormat(clock, out int written, ClockFormat, CultureInfo.InvariantCulture))
            currentTimeText.SetCharacters(clock[..written]);
        else
            currentTimeText.text = now.ToString(ClockFormat, CultureInfo.InvariantCulture);
    }

    /// <summary>The server's count under <paramref name="key"/> once it reported more than none for the day or month shown, else the local count.</summary>
    private static string CountText(string key, string local, bool serverFigureIsCurrent) =>
        serverFigureIsCurrent && Prefs.HasKey(key) && Prefs.GetFloat(key) > ServerCountFloor ? FloatText(Prefs.GetFloat(key)) : local;

    private static string FloatText(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Invariant(double value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);

    private T? Find<T>(string path) where T : class => transform.Find(path)?.gameObject.GetComponent<T>();
}
