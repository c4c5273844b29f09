/*
 * Drives the ad accounting through a panel in the advertising scene and checks what it stores,
 * shows on the status line and asks of the desktop ad SDK. A test first puts stored counts or SDK
 * settings in place, then calls Start, which loads the scene and steps past the facade's own first
 * countdown, and only then acts. PlayPanelVideo takes one video from the play button to its close
 * and delivers the callbacks, after which the stored counts can be read. Time comes from two
 * sources: the local clock set by SetClock decides the day and month, while countdowns run on
 * stepped engine time.
 */
using System.Globalization;
using Match3.Tests.Ads.Support;
using Platform.Ads.Desktop;

namespace Match3.Tests.Ads;

/// <summary>
/// The ad accounting over the desktop ad SDK: the daily cap, the cooldown and its countdown, the
/// counts by the device's local day and month, the eCPM record, and the two fields' commits. The
/// device's clock is the test's, so days and months pass without touching the machine's.
/// </summary>
public sealed class AccountingTests : AdTest
{
    /// <summary>
    /// A custom zone with a constant offset and no daylight saving, so the results do not depend on
    /// the machine's zone. SetClock subtracts the same eight hours; the two have to change
    /// together.
    /// </summary>
    private static readonly TimeZoneInfo _zone = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
    private static readonly DateTime _day = new(2024, 3, 5, 10, 0, 0);

    private DateTime _localNow;

    public AccountingTests()
    {
        LocalClock.timeZone = _zone;
        SetClock(_day);
        // Equal bounds make every video worth the same. The SDK's 1250 is recorded as 12.50, a
        // hundredth of it, which is the unit of the stored totals below.
        desktop.settings.minEcpm = desktop.settings.maxEcpm = 1250;
    }

    /// <summary>
    /// Read anew on each use, because the instance exists only once the scene is loaded; before
    /// Start it may be null.
    /// </summary>
    private static AdManager accounting => AdManager.instance!;

    /// <summary>
    /// Takes local time and feeds the clock UTC: 10:00 on 5 March becomes 02:00 UTC. The clock
    /// stands still between calls, however far the engine is stepped.
    /// </summary>
    private void SetClock(DateTime local)
    {
        _localNow = local;
        LocalClock.utcSource = () => _localNow - TimeSpan.FromHours(8);
    }

    /// <summary>The advertising scene with a panel whose status line the accounting writes; enabling the panel starts the accounting's countdown.</summary>
    private static VipPanel Start()
    {
        LoadAdScene(f => f.isDebug = true);
        VipPanel panel = AddPanel();
        // Past the facade's start of the accounting, whose countdown would cut a test's short.
        Engine.StepSeconds(SimpleSdkManager.InitAdDelay + 0.5f);
        return panel;
    }

    /// <summary>
    /// Tests compare this count before and after an action, since starting the scene already makes
    /// loads of its own.
    /// </summary>
    private static int RewardedLoads() => desktop.record.calls.Count(c => c.format == AdFormat.RewardedVideo && c.operation == "Load");

    /// <summary>Plays a panel video (its cooldown passed) and closes it, watched to the end or skipped.</summary>
    private static void PlayPanelVideo(VipPanel panel, bool watched)
    {
        // Without the stored deadline no cooldown is running, so videos can be played in a row. A
        // test that needs the cooldown to block a play must call PlayAd itself.
        Prefs.DeleteKey(SaveTime.savedTimeKey);
        if (!tobid.IsRewardAdReady())
            LoadVideo();
        panel.PlayAd();
        FullWindowAd video = desktop.fullWindowAd ?? throw new Xunit.Sdk.XunitException("the play button opened no video");
        if (watched)
        {
            WatchToEnd();
            Assert.True(video.Close());
        }
        else
        {
            // The video has to reach the point from which it may be skipped, or Skip would be
            // refused and the assertion fail.
            video.Advance(desktop.settings.skipAfterSeconds);
            Assert.True(video.Skip());
        }
        // Closing only queues the SDK's callbacks; the counts, the cooldown and the status line
        // are up to date once these are delivered.
        Deliver();
    }

    [Theory]
    [InlineData(99, true)]
    [InlineData(100, false)]
    public void Under_the_daily_cap_the_countdown_and_load_start_and_at_the_cap_only_the_cap_is_shown(int countedToday, bool loads)
    {
        // The key ends in the local day as yyyyMMdd, here the one set in the constructor, and is
        // written before Start so that the accounting finds it when it begins.
        Prefs.SetInt("PlayAdCount20240305", countedToday);
        desktop.settings.fillRate = 0d; // so every readiness test finds none

        VipPanel panel = Start();
        int before = RewardedLoads();
        accounting.TryLoadAd(0f);

        // With 99 counted one more video is allowed and a load goes out; with 100 the cap is
        // reached, so the load count stays as it was.
        Assert.Equal(before + (loads ? 1 : 0), RewardedLoads());
        Assert.Equal(loads ? "正在加载广告" : "观看广告超出今日上限", panel.adStatusText!.text);
        if (!loads)
            Assert.Contains("观看广告超出今日上限", Logs.DebugLines);
    }

    [Fact]
    public void The_hundredth_counted_video_closes_the_day()
    {
        Prefs.SetInt("PlayAdCount20240305", 99);
        VipPanel panel = Start();

        // Counts from 99 to 100, so the cap is reached by the accounting's own count and not by a
        // stored value.
        PlayPanelVideo(panel, watched: true);

        Assert.Equal(100, Prefs.GetInt("PlayAdCount20240305"));
        Assert.Contains("观看广告超出今日上限", Logs.DebugLines); // its cooldown's countdown was refused
        int loads = RewardedLoads();
        accounting.TryLoadAd(0f);
        Assert.Equal("观看广告超出今日上限", panel.adStatusText!.text);
        Assert.Equal(loads, RewardedLoads());
    }

    private static string StatusAfter(VipPanel panel, float seconds)
    {
        Engine.StepSeconds(seconds);
        return panel.adStatusText!.text;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_panel_video_counts_only_when_watched_but_starts_the_cooldown_and_its_countdown_either_way(bool watched, int counted)
    {
        VipPanel panel = Start();

        PlayPanelVideo(panel, watched);

        Assert.Equal(counted, Prefs.GetInt("PlayAdCount20240305"));
        Assert.Equal(counted, Prefs.GetInt("PlayAdCount202403"));
        Assert.Equal(counted, accounting.PlayAdCount);
        Assert.Equal(90f, SaveTime.LoadTime(), 1f);
        // The 90 second cooldown has run for about 1.5 seconds, so 1:29 or 1:28 is left, depending
        // on where the whole seconds fall.
        Assert.Matches("^00:01:2[89]$", StatusAfter(panel, 1.5f));
    }

    [Fact]
    public void Play_during_the_cooldown_is_refused_even_with_a_video_loaded()
    {
        VipPanel panel = Start();
        LoadVideo();
        // Starts a cooldown with a video already loaded, which leaves the cooldown as the one
        // reason to refuse the play.
        SaveTime.SaveTimes(90f);

        panel.PlayAd();

        Assert.Equal("看太快了，等会再看吧", panel.adStatusText!.text);
        Assert.Null(desktop.fullWindowAd);
        Assert.DoesNotContain(desktop.record.calls, c => c.format == AdFormat.RewardedVideo && c.operation == "Show");
    }

    [Fact]
    public void Play_with_no_video_ready_says_so_and_starts_a_load()
    {
        desktop.settings.fillRate = 0d;
        VipPanel panel = Start();
        int loads = RewardedLoads();

        panel.PlayAd();

        Assert.Contains("请稍等，广告还在路上", Logs.DebugLines);
        Assert.Equal(loads + 1, RewardedLoads());
        Assert.Equal("正在加载广告", panel.adStatusText!.text);
    }

    [Theory]
    [InlineData(0f, false, "正在加载广告")]
    [InlineData(-12.5f, false, "正在加载广告")]
    [InlineData(-12.5f, true, "已加载")]
    public void A_countdown_with_no_time_left_goes_straight_to_the_readiness_test(float time, bool ready, string status)
    {
        if (!ready)
            desktop.settings.fillRate = 0d;
        VipPanel panel = Start(); // the accounting's start has loaded a video, or failed to
        Deliver();
        // Confirms the setup: the fill rate decides whether the load made at the start left a
        // video behind.
        Assert.Equal(ready, tobid.IsRewardAdReady());
        int loads = RewardedLoads();

        accounting.TryLoadAd(time);

        Assert.Equal(status, panel.adStatusText!.text);
        // Zero and negative times skip the countdown alike; a load follows only when no video is
        // ready, as a ready one is reported without asking again.
        Assert.Equal(loads + (ready ? 0 : 1), RewardedLoads());
    }

    [Fact]
    public void A_remaining_37_6_seconds_counts_down_38_whole_seconds_then_loads()
    {
        desktop.settings.fillRate = 0d;
        VipPanel panel = Start();
        int loads = RewardedLoads();
        var shown = new List<string>();
        float started = Time.time;

        accounting.TryLoadAd(37.6f);
        // Taken before any step, because the first text is written within the TryLoadAd call
        // itself.
        shown.Add(panel.adStatusText!.text);
        Assert.True(Engine.StepUntil(() =>
        {
            if (shown[^1] != panel.adStatusText.text)
                shown.Add(panel.adStatusText.text);
            // The load must go out in the same frame in which the status line changes to loading:
            // until then the count equals the starting one, and from then on it is one higher.
            Assert.Equal(loads, RewardedLoads() - (panel.adStatusText.text == "正在加载广告" ? 1 : 0));
            return panel.adStatusText.text == "正在加载广告";
        }, 45f), "the countdown never ended in a load");

        // 37.6 is rounded up to 38 seconds, and each text shows what is left after its own second:
        // the first is 37, the last 0, and the loading text follows.
        string[] expected = [.. Enumerable.Range(0, 38).Select(s => SaveTime.TimeToString(37 - s)), "正在加载广告"];
        Assert.Equal(expected, shown);
        // 38 texts of one second each take 38 seconds; the extra tenth allows for the frames in
        // which the seconds end.
        Assert.InRange(Time.time - started, 38f, 38.1f);
    }

    [Fact]
    public void A_new_countdown_abandons_the_running_one()
    {
        desktop.settings.loadLatencySeconds = 1000f; // no load answers (nor fails) while the test runs
        VipPanel panel = Start();
        accounting.TryLoadAd(30f);
        Engine.StepSeconds(10.5f);
        int loads = RewardedLoads();

        accounting.TryLoadAd(5f);
        // The first countdown would have ended 30 seconds after its start and this reaches 35.5,
        // so had it survived, a second load would have been counted.
        Engine.StepSeconds(25f);

        Assert.Equal(loads + 1, RewardedLoads());
        Assert.Equal("正在加载广告", panel.adStatusText!.text);
    }

    [Fact]
    public void Counts_follow_the_local_day_and_month_and_a_new_month_starts_a_new_ecpm_total()
    {
        VipPanel panel = Start();

        PlayPanelVideo(panel, watched: true);
        SetClock(_day.AddMinutes(5));
        PlayPanelVideo(panel, watched: true);
        Assert.Equal((2, 2), (accounting.PlayAdCount, accounting.PlayAdMonthCount));
        Assert.Equal("25.00", Prefs.GetString("MonthEcpmKey202403"));

        // Five seconds past local midnight is still 16:00:05 on 5 March in UTC, so a count kept by
        // the UTC day would not begin anew here.
        SetClock(new DateTime(2024, 3, 6, 0, 0, 5));
        // Reads the counts for the clock's present day and month: the day falls to 0 while the
        // month keeps its 2.
        accounting.ReLoadAdCount();
        Assert.Equal((0, 2), (accounting.PlayAdCount, accounting.PlayAdMonthCount));
        PlayPanelVideo(panel, watched: true);
        Assert.Equal((1, 3), (Prefs.GetInt("PlayAdCount20240306"), Prefs.GetInt("PlayAdCount202403")));
        // Three videos at 12.50 each; the month's total runs on across the change of day.
        Assert.Equal("37.50", Prefs.GetString("MonthEcpmKey202403"));

        SetClock(new DateTime(2024, 4, 1, 8, 0, 0));
        accounting.ReLoadAdCount();
        // April has no stored values yet, so the day, the month and the eCPM total all read as 0.
        Assert.Equal((0, 0, 0d), (accounting.PlayAdCount, accounting.PlayAdMonthCount, accounting.monthEcpm));
        PlayPanelVideo(panel, watched: true);
        Assert.Equal((1, 1), (Prefs.GetInt("PlayAdCount20240401"), Prefs.GetInt("PlayAdCount202404")));
        Assert.Equal("12.50", Prefs.GetString("MonthEcpmKey202404"));
        Assert.Equal("12.50", Prefs.GetString("lastEcpmKey"));

        // The old days and months stay in the store.
        Assert.Equal((2, 1, 3), (Prefs.GetInt("PlayAdCount20240305"), Prefs.GetInt("PlayAdCount20240306"), Prefs.GetInt("PlayAdCount202403")));
        Assert.Equal("37.50", Prefs.GetString("MonthEcpmKey202403"));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    public void Ecpm_is_stored_with_two_decimals_that_read_back_as_written_whatever_the_device_language(string culture)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // German writes a decimal comma, and Saudi Arabic has a default calendar that is not
        // Gregorian. Both the numbers and the month in the key must therefore be formatted without
        // the device's culture.
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            Start();
            accounting.ReLoadAdCount();
            accounting.SaveEcpm(1234.5);
            // The last value 0.126 is stored as 0.13, and the month's 1234.5 + 0.126 = 1234.626 as
            // 1234.63.
            accounting.SaveEcpm(0.126);

            Assert.Equal(("0.13", "1234.63"), (Prefs.GetString("lastEcpmKey"), Prefs.GetString("MonthEcpmKey202403")));
            accounting.ReLoadAdCount();
            Assert.Equal((0.13, 1234.63), (accounting.lastEcpm, accounting.monthEcpm));
        }
        finally
        {
            // Restored even when an assertion fails, so the culture does not leak into a later
            // test on the same thread.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1,5")]
    [InlineData("NaN")]
    public void A_stored_ecpm_that_is_no_number_reads_as_0(string stored)
    {
        Prefs.SetString("lastEcpmKey", stored);
        Prefs.SetString("MonthEcpmKey202403", stored);
        Start();

        accounting.ReLoadAdCount();
        accounting.SaveEcpm(2.5);

        // Both equal the value just saved, which shows that the month's sum started from 0.
        Assert.Equal((2.5, 2.5), (accounting.lastEcpm, accounting.monthEcpm));
        Assert.Equal("2.50", Prefs.GetString("MonthEcpmKey202403"));
    }

    [Fact]
    public void The_channel_is_Default_until_one_is_stored()
    {
        Start();
        Assert.Equal("Default", accounting.GetChannel());

        accounting.CommitAdChannel("shop-7");

        Assert.Equal("shop-7", accounting.GetChannel());
        Assert.Equal("shop-7", new Platform.Storage.KeyValueStore(StorePath).GetString("channel")); // saved, not only set
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_placement_id_of_another_length_changes_nothing(int lengthChange)
    {
        VipPanel panel = Start();
        panel.adIndexText = new GameObject("adIndexText").AddComponent<Text>();
        string current = tobid.RewardedAdid;
        // One character shorter or longer than the id in use; the length is what decides whether a
        // typed id is accepted.
        string typed = lengthChange < 0 ? current[..^1] : current + "7";

        accounting.CommitAdIndex(typed);

        Assert.Equal(current, tobid.RewardedAdid);
        Assert.False(Prefs.HasKey("DiyAdId"));
        // The new text component starts empty, so an empty text here means that the refused id was
        // not shown either.
        Assert.Equal(string.Empty, panel.adIndexText.text);
    }

    [Fact]
    public void A_placement_id_of_the_same_length_is_stored_shown_and_asked_about_next()
    {
        desktop.settings.fillRate = 0d;
        VipPanel panel = Start();
        panel.adIndexText = new GameObject("adIndexText").AddComponent<Text>();
        // Only the length matches the current id; the digits differ, so the assertions cannot pass
        // on the old value.
        string typed = new('9', tobid.RewardedAdid.Length);

        accounting.CommitAdIndex(typed);

        Assert.Equal(typed, tobid.RewardedAdid);
        Assert.Equal(typed, panel.adIndexText.text);
        Assert.Equal(typed, new Platform.Storage.KeyValueStore(StorePath).GetString("DiyAdId"));
        // With a fill rate of 0 no video is ready, so the commit leads to a new load, and that
        // load must already carry the new id.
        Assert.Equal(typed, desktop.record.calls.Last(c => c.format == AdFormat.RewardedVideo && c.operation == "Load").placementId);
    }

    [Fact]
    public void The_extra_time_video_is_neither_counted_capped_nor_paced()
    {
        // The cap is reached and, further down, a cooldown is started; either would refuse a panel
        // video, but this one has to play all the same.
        Prefs.SetInt("PlayAdCount20240305", 100);
        Start();
        LoadVideo();
        SaveTime.SaveTimes(90f);
        string deadline = Prefs.GetString(SaveTime.savedTimeKey);
        bool? rewarded = null;

        accounting.PlayReliveVideoAd(r => rewarded = r);
        WatchToEnd();
        Assert.True(desktop.fullWindowAd!.Close());
        Deliver();

        // Null would mean that the callback never ran, and Assert.True fails on null as it does on
        // false.
        Assert.True(rewarded);
        Assert.Equal(100, Prefs.GetInt("PlayAdCount20240305"));
        Assert.False(Prefs.HasKey("PlayAdCount202403"));
        // The stored deadline is compared as text, so even restarting the cooldown with the same
        // length would be noticed if it moved the deadline.
        Assert.Equal(deadline, Prefs.GetString(SaveTime.savedTimeKey));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_accountings_debug_lines_follow_the_facades_debug_switch(bool isDebug)
    {
        VipPanel panel = Start();
        // Changed after Start, which turns debugging on, so the switch must be read at the time of
        // each line and not once at the start.
        facade.isDebug = isDebug;
        string current = tobid.RewardedAdid;
        Logs.Clear();

        accounting.TryLoadAd(2.5f);
        // One character is no valid length, so the id stays as it was and the later line still
        // names the current one.
        accounting.CommitAdIndex("x");
        accounting.CommitAdChannel("shop-7");
        PlayPanelVideo(panel, watched: false);

        string[] lines = ["TryLoadAd 2.5", "CommitAdIndex x = " + current, "CommitAdChannel shop-7 = " + current, "OnAdFinish False"];
        // Each line must be present with the switch on and absent with it off; the one comparison
        // covers both directions.
        Assert.All(lines, line => Assert.Equal(isDebug, Logs.DebugLines.Contains(line)));
    }

    [Fact]
    public void Without_the_facade_loads_and_plays_only_say_so()
    {
        // No scene is loaded, so there is no facade, and the accounting has to cope with its
        // absence by itself.
        AdManager bare = new GameObject("Accounting").AddComponent<AdManager>();

        bare.TryLoadAd(0f);
        Engine.StepSeconds(1.5f); // with no status line to write, the countdown first waits a second
        bare.PlayVideoAd();
        Engine.StepSeconds(1.5f);

        // One line from the load that follows the countdown and one from the attempt to play.
        Assert.Equal(2, Logs.DebugLines.Count(l => l == "SimpleSdkManager.instance = null "));
        Assert.Contains("请稍等，广告还在路上", Logs.DebugLines);
        Assert.False(bare.HasRewardAdReady());
    }
}
