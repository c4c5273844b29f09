using System.Collections;
using System.Globalization;

namespace Match3.Ads;

/// <summary>
/// The accounting's videos. The panel's: a countdown-and-load cycle under the daily cap (at most
/// one countdown runs; each new one abandons the last), the play button held back during the
/// cooldown, and the close of a panel video, which counts it when rewarded and starts the cooldown
/// either way. A load that fails says so on the status line and is tried again after a wait that
/// doubles with each failure in a row. The game's extra-time video, which is neither counted,
/// capped nor paced.
/// </summary>
public partial class AdManager
{
    // The countdown waits a second at a time: one wait for all of them.
    private static readonly WaitForSeconds OneSecond = new(1f);

    /// <summary>Seconds before the first new try after a failed load; each failure in a row doubles it, up to <see cref="LongestRetryWait"/>.</summary>
    public const float FirstRetryWait = 5f;

    public const float LongestRetryWait = 300f;

    // The countdown-and-load cycle has run once: load failures are the accounting's to retry.
    private bool _cycleStarted;
    private bool _countingDown;
    private bool _capped;
    private int _failedLoadsInARow;

    // Raised by every answer to a load: an SDK that answers inside the request is not covered over.
    private int _loadAnswers;

    /// <summary>What asking for a rewarded video came to.</summary>
    private enum LoadAsk
    {
        Asked,
        AlreadyReady,
        NoSdk,
    }

    /// <summary>Start-up of the accounting: counts from the store, the panel refreshed, the countdown from what is left of the cooldown.</summary>
    public void InitAd()
    {
        ReLoadAdCount();
        layer.panel?.UpdateUI();
        TryLoadAd(SaveTime.LoadTime());
    }

    /// <summary>Under the daily cap, (re)starts the countdown of <paramref name="delayTime"/> seconds and the load after it.</summary>
    public void TryLoadAd(float delayTime)
    {
        if (isDebugOn)
            Log.Debug("TryLoadAd " + delayTime.ToString(CultureInfo.InvariantCulture));
        FollowTheCalendar();
        _cycleStarted = true;
        if (playAdCount < maxAdCount)
        {
            _capped = false;
            StopAllSequences();
            _countingDown = true;
            StartSequence(LoadRewardAdDelay(delayTime));
            return;
        }
        _capped = true;
        SetStatus(CapReachedText);
        Log.Debug(CapReachedText);
    }

    /// <summary>Counts down whole seconds of game time on the status line, then loads.</summary>
    public IEnumerator LoadRewardAdDelay(float time)
    {
        if (statusLine is null)
            yield return OneSecond;
        while (time > 0f)
        {
            SetStatusTime((int)time);
            yield return OneSecond;
            time -= 1f;
        }
        _countingDown = false;
        if (HasRewardAdReady())
            SetStatus(LoadedText);
        else
            StartLoad();
    }

    /// <summary>Asks the facade for a rewarded video unless one is ready.</summary>
    public void LoadRewardAd() => AskForLoad();

    private LoadAsk AskForLoad()
    {
        if (facade is not SimpleSdkManager sdk)
        {
            Log.Debug("SimpleSdkManager.instance = null ");
            return LoadAsk.NoSdk;
        }
        if (sdk.adsSdk is null)
        {
            Log.Debug("SimpleSdkManager.instance.toponAds = null ");
            return LoadAsk.NoSdk;
        }
        if (HasRewardAdReady() || sdk.HasAutoRewardAdReady())
        {
            SetStatus(LoadedText);
            return LoadAsk.AlreadyReady;
        }
        sdk.LoadRewardAd();
        return LoadAsk.Asked;
    }

    /// <summary>Loads, and says "正在加载广告" only when a load was really asked for.</summary>
    private void StartLoad()
    {
        int answers = _loadAnswers;
        switch (AskForLoad())
        {
            case LoadAsk.Asked when _loadAnswers == answers:
                SetStatus(LoadingText);
                break;
            case LoadAsk.NoSdk:
                SetStatus(LoadFailedText);
                break;
        }
    }

    /// <summary>The SDK loaded a rewarded video: the next failure waits the shortest time again.</summary>
    internal void OnRewardLoaded()
    {
        _loadAnswers++;
        _failedLoadsInARow = 0;
    }

    /// <summary>
    /// The SDK found no rewarded video: the status line says so and a new load is tried after a wait
    /// that doubles with each failure in a row. Not while a countdown runs (its end loads), at the
    /// daily cap (the cap's text stays) or in store-build mode (the accounting does not run).
    /// </summary>
    internal void OnRewardLoadFailed(string why)
    {
        _loadAnswers++;
        if (!_cycleStarted || _countingDown || facade is { isTapTap: true })
            return;
        FollowTheCalendar();
        if (playAdCount >= maxAdCount)
            return;
        _failedLoadsInARow++;
        float wait = RetryWait(_failedLoadsInARow);
        SetStatus(LoadFailedText);
        Log.Debug(LoadFailedText + " " + why + "; tried again in " + wait.ToString(CultureInfo.InvariantCulture) + " s");
        StopAllSequences();
        StartSequence(RetryLoad(wait));
    }

    /// <summary>The wait before the <paramref name="failures"/>-th new try: 5 s, 10 s, 20 s, ... up to 5 minutes.</summary>
    public static float RetryWait(int failures) =>
        Math.Min(LongestRetryWait, FirstRetryWait * MathF.Pow(2f, Math.Clamp(failures, 1, 16) - 1));

    private IEnumerator RetryLoad(float wait)
    {
        yield return new WaitForSeconds(wait);
        FollowTheCalendar();
        if (playAdCount >= maxAdCount)
        {
            _capped = true;
            SetStatus(CapReachedText);
            yield break;
        }
        if (HasRewardAdReady())
            SetStatus(LoadedText);
        else
            StartLoad();
    }

    /// <summary>At midnight (or the first of a month) the counts start anew at once, shown or not; a day that ended at the cap starts loading again.</summary>
    protected override void Update()
    {
        if (!FollowTheCalendar())
            return;
        layer.panel?.UpdateUI();
        if (_capped && playAdCount < maxAdCount)
            TryLoadAd(SaveTime.LoadTime());
    }

    /// <summary>Whether the SDK has a rewarded video ready; false without a facade or an SDK.</summary>
    public bool HasRewardAdReady() => facade?.adsSdk?.IsRewardAdReady() ?? false;

    /// <summary>The panel's play button.</summary>
    public void PlayVideoAd()
    {
        if (SaveTime.LoadTime() > 0f)
        {
            SetStatus(TooSoonText);
            return;
        }
        SimpleSdkManager? sdk = facade;
        if (sdk is not null && sdk.HasRewardAdReady())
        {
            sdk.PlayRewardAd("", OnAdFinish);
            return;
        }
        if (sdk is not null && sdk.HasAutoRewardAdReady())
        {
            sdk.PlayAutoRewardAd("", OnAdFinish);
            return;
        }
        SetStatus(NotReadyText);
        Log.Debug(NotReadyText);
        TryLoadAd(SaveTime.LoadTime());
    }

    /// <summary>The close of a panel video: counted when rewarded; the cooldown and the next countdown start either way.</summary>
    public void OnAdFinish(bool isReward)
    {
        if (isDebugOn)
            Log.Debug("OnAdFinish " + (isReward ? "True" : "False"));
        if (facade is { isTapTap: true } storeBuild)
        {
            storeBuild.LoadRewardAd();
            return;
        }
        playAdCount = LoadInt(todayPlayAdCountKey);
        if (isReward)
        {
            // The day's and the month's counts reach the file together or not at all.
            using (Prefs.BatchSaves())
            {
                ReLoadAdCount();
                playAdCount++;
                playAdMonthCount++;
                Log.Debug("观看次数：" + playAdCount.ToString(CultureInfo.InvariantCulture));
                SaveInt(todayPlayAdCountKey, playAdCount);
                SaveInt(playAdMonthCountKey, playAdMonthCount);
            }
            layer.panel?.UpdateUI();
        }
        SaveTime.SaveTimes(delayTime);
        TryLoadAd(delayTime);
    }

    /// <summary>The game's extra time: a ready video plays and <paramref name="callBack"/> hears its reward flag; otherwise one is loaded and the callback is never called.</summary>
    public void PlayReliveVideoAd(Action<bool> callBack)
    {
        SimpleSdkManager? sdk = facade;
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
        SimpleSdkManager? sdk = facade;
        if (sdk is not null && sdk.HasRewardAdReady())
            sdk.PlayRewardAd("", OnReliveAdFinish);
    }

    public void OnReliveAdFinish(bool isReward)
    {
        string flag = isReward ? "True" : "False";
        if (isDebugOn)
            Log.Debug("OnAdFinish " + flag);
        Log.Debug((isReward ? "加时 " : "结束 ") + flag);
    }
}
