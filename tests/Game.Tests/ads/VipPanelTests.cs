/*
 * Checks what the panel writes into its text lines and fields, what its inputs store, and when it
 * hides itself, by reading the child objects back by path. A test first stores figures in Prefs,
 * then loads the scene and activates the panel, because both the panel and the accounting read
 * stored values as they start. ShowPanel goes straight past the accounting's delayed start; tests
 * that care about an earlier moment, or never need the accounting, call LoadAdScene and step
 * frames themselves. The wall clock is the _localNow field, which stands still unless a test moves
 * it, so the dated keys stay those of 5 March 2024.
 */
using Match3.Tests.Ads.Support;

namespace Match3.Tests.Ads;

/// <summary>The statistics panel of the advertising scene, shown as the game shows it.</summary>
public sealed class VipPanelTests : AdTest
{
    private static readonly TimeZoneInfo _zone = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");

    /// <summary>
    /// The date must agree with the keys the tests write: 2024-03-05 gives PlayAdCount20240305 for
    /// the day and PlayAdCount202403 for the month.
    /// </summary>
    private DateTime _localNow = new(2024, 3, 5, 10, 0, 0);

    public VipPanelTests()
    {
        LocalClock.timeZone = _zone;
        // The lambda reads the field on each call, so assigning _localNow later moves the clock.
        // Taking off the zone's 8 hours turns 10:00 local into 02:00 UTC, which the zone turns
        // back into 10:00.
        LocalClock.utcSource = () => _localNow - TimeSpan.FromHours(8);
    }

    private static VipPanel panel => VipPanel.instance!;

    /// <summary>Loads the advertising scene, shows the panel and steps until it has started and the accounting with it.</summary>
    private static void ShowPanel(Action<SimpleSdkManager>? configure = null)
    {
        // The callback runs before the facade's first frame, so a preset chosen in it is in place
        // when the facade starts.
        LoadAdScene(configure);
        panel.gameObject.SetActive(true);
        // The extra half second carries the frames past the delay, so the accounting has started
        // when the test reads the lines.
        Engine.StepSeconds(SimpleSdkManager.InitAdDelay + 0.5f);
    }

    private static string Line(string path) => panel.transform.Find(path)!.gameObject.GetComponent<Text>()!.text;

    private static InputField Field(string name) => panel.transform.Find(name)!.gameObject.GetComponent<InputField>()!;

    /// <summary>
    /// A server figure is a float and replaces the local count only when it is clearly above zero:
    /// 0.05 leaves the local 4 and 9 showing, while 3 and 17 take their place. The finish time
    /// shows in both cases.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.05f, "今日视频：4", "本月视频：9")]
    [InlineData(3f, 17f, "今日视频：3", "本月视频：17")]
    public void The_servers_counts_win_once_they_are_more_than_none(float todayVideo, float monthVideo, string today, string month)
    {
        Prefs.SetInt("PlayAdCount20240305", 4);
        Prefs.SetInt("PlayAdCount202403", 9);
        Prefs.SetFloat("TodayVideo", todayVideo);
        Prefs.SetFloat("MonthVideo", monthVideo);
        Prefs.SetString("FinishTime", "2024-03-05 09:58:00");

        ShowPanel();

        Assert.Equal(today, Line("List/adCountText"));
        Assert.Equal(month, Line("List/adCountMonthText"));
        Assert.Equal("完成时间：\n2024-03-05 09:58:00", Line("List/finishTimeText"));
    }

    /// <summary>
    /// A count that was never stored reads as 0, but a missing finish time leaves only its label.
    /// The two eCPM values are stored as text and show as they were written.
    /// </summary>
    [Fact]
    public void Without_server_figures_the_local_ones_show_and_the_report_time_is_blank()
    {
        Prefs.SetString("lastEcpmKey", "7.25");
        Prefs.SetString("MonthEcpmKey202403", "40.10");

        ShowPanel();

        Assert.Equal(("今日视频：0", "本月视频：0", "完成时间：\n"), (Line("List/adCountText"), Line("List/adCountMonthText"), Line("List/finishTimeText")));
        Assert.Equal(("当前单价：7.25", "本月总价：40.10"), (Line("List/ecpmText"), Line("List/ecpmTotalText")));
    }

    [Fact]
    public void From_its_first_frame_the_panel_shows_the_stored_figures_not_only_once_the_accounting_has_started()
    {
        Prefs.SetInt("PlayAdCount20240305", 4);
        Prefs.SetInt("PlayAdCount202403", 9);
        Prefs.SetString("lastEcpmKey", "7.25");
        Prefs.SetString("FinishTime", "2024-03-05 09:58:00");
        string[] lines = ["List/adCountText", "List/adCountMonthText", "List/ecpmText", "List/ecpmTotalText", "List/finishTimeText"];
        string[] stored = ["今日视频：4", "本月视频：9", "当前单价：7.25", "本月总价：0.00", "完成时间：\n2024-03-05 09:58:00"];

        // ShowPanel would step past the start of the accounting, and the first frame could no
        // longer be seen on its own.
        LoadAdScene();
        panel.gameObject.SetActive(true);
        Engine.Step(Frame);
        Assert.Equal(stored, lines.Select(Line));

        // The same lines are read again after the accounting has started, so its start must not
        // blank or change them. The month total is 0.00 both times because none is stored.
        Engine.StepSeconds(SimpleSdkManager.InitAdDelay + 0.5f);
        Assert.Equal(stored, lines.Select(Line));
    }

    [Fact]
    public void Without_an_accounting_the_lines_show_the_servers_figures_or_a_dash_after_their_labels()
    {
        Prefs.SetString("lastEcpmKey", "7.25");
        LoadAdScene();
        // The accounting goes, and a frame passes, before the panel is first activated, so the
        // panel comes up without it. Only the lines that need the accounting fall back to a dash;
        // the last eCPM still comes from Prefs.
        EngineObject.Destroy(AdManager.instance!);
        Engine.Step(Frame);

        panel.gameObject.SetActive(true);
        Engine.Step(Frame);

        Assert.Equal(["今日视频：-", "本月视频：-", "当前单价：7.25", "本月总价：-", "完成时间：\n"],
            new[] { "List/adCountText", "List/adCountMonthText", "List/ecpmText", "List/ecpmTotalText", "List/finishTimeText" }.Select(Line));
    }

    /// <summary>
    /// Both totals are stored and differ, so the line shows which one wins: 12.3 from the server
    /// appears as 12.30 and the local 99.99 is not used.
    /// </summary>
    [Fact]
    public void The_servers_month_total_shows_with_two_decimals_whatever_the_local_total()
    {
        Prefs.SetString("MonthEcpmKey202403", "99.99");
        Prefs.SetFloat("MonthTotal", 12.3f);

        ShowPanel();

        Assert.Equal("本月总价：12.30", Line("List/ecpmTotalText"));
    }

    [Fact]
    public void With_ecpm_hidden_both_ecpm_lines_are_empty_even_with_values_stored()
    {
        Prefs.SetString("lastEcpmKey", "7.25");
        Prefs.SetFloat("MonthTotal", 12.3f);

        ShowPanel(f => f.adSoltManager!.adSlots[0].sdkConfig = 4); // the preset that turns eCPM off
        // A direct call with fresh values must leave the lines empty too, so the flag has to hold
        // for later updates as well as for the stored values.
        panel.ShowEcpm(3, 4);

        Assert.False(facade.isShowEcpm);
        Assert.Equal(("", ""), (Line("List/ecpmText"), Line("List/ecpmTotalText")));
    }

    [Fact]
    public void Showing_the_panel_during_a_cooldown_shows_what_is_left_of_it()
    {
        ShowPanel();
        panel.gameObject.SetActive(false);
        // The cooldown is set while the panel is hidden. The first assertion comes without a frame
        // in between, so activation itself must write the remaining time.
        SaveTime.SaveTimes(42f);

        panel.gameObject.SetActive(true);

        Assert.Equal("00:00:42", panel.adStatusText!.text);
        // A little more than one second gets past the first tick but stays well short of the
        // second, so 42 becomes 41. The test's wall clock does not move here, so the countdown
        // cannot depend on it.
        Engine.StepSeconds(1.05f);
        Assert.Equal("00:00:41", panel.adStatusText.text);
    }

    [Fact]
    public void In_store_build_mode_the_panel_never_stays_shown()
    {
        LoadAdScene(f => f.adSoltManager!.adSlots[0].sdkConfig = 1);
        Assert.True(facade.isTapTap);

        // The second round shows that the panel hides on each activation, not just on the first
        // one after the scene loads.
        for (int i = 0; i < 2; i++)
        {
            panel.gameObject.SetActive(true);
            Engine.Step(Frame);
            Assert.False(panel.gameObject.activeSelf, $"shown time {i + 1} and still shown");
        }
    }

    [Fact]
    public void The_play_button_keeps_the_scenes_handlers_and_replaces_those_added_at_run_time()
    {
        LoadAdScene();
        Button play = panel.transform.Find("adButton")!.gameObject.GetComponent<Button>()!;
        int sceneHandlerCalls = 0;
        bool runTimeHandlerCalled = false;
        // A persistent listener stands for a handler saved in the scene and AddListener for one
        // added by code. Both are added before the panel's first frame, in which it puts its own
        // handler on the button.
        play.onClick.AddPersistentListener(() => sceneHandlerCalls++);
        play.onClick.AddListener(() => runTimeHandlerCalled = true);
        panel.gameObject.SetActive(true);
        Engine.Step(Frame);
        // A running cooldown makes the panel's handler answer with a message instead of a video,
        // which gives the test a visible sign that it ran.
        SaveTime.SaveTimes(90f);

        play.onClick.Invoke();

        Assert.Equal(1, sceneHandlerCalls);
        Assert.False(runTimeHandlerCalled);
        Assert.Equal("看太快了，等会再看吧", panel.adStatusText!.text); // the panel's own handler ran
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_input_fields_are_there_only_when_edits_are_allowed_and_the_channel_field_shows_the_stored_channel(bool isEditAdid)
    {
        Prefs.SetString("channel", "shop-7");

        // Preset 8 allows edits and preset 4 does not. The channel text is checked only for preset
        // 8, where the field is active.
        ShowPanel(f => f.adSoltManager!.adSlots[0].sdkConfig = isEditAdid ? 8 : 4);

        Assert.Equal(isEditAdid, Field("adInput").gameObject.activeSelf);
        Assert.Equal(isEditAdid, Field("channelInput").gameObject.activeSelf);
        if (isEditAdid)
            Assert.Equal("shop-7", Field("channelInput").text);
    }

    [Fact]
    public void A_channel_typed_into_its_field_is_stored_when_the_edit_ends()
    {
        ShowPanel();
        InputField channel = Field("channelInput");

        channel.ActivateInputField();
        // The newline ends the edit, and that is what triggers the store; the field has lost focus
        // after the one frame.
        InputFeed.TypeText("shop-9\n");
        Engine.Step(Frame);

        Assert.False(channel.isFocused);
        // A second store opened on the same path sees only what was written to the file, so the
        // channel must be saved and not just held in memory.
        Assert.Equal("shop-9", new KeyValueStore(StorePath).GetString("channel"));
        Assert.Equal("shop-9", AdManager.instance!.GetChannel());
    }

    /// <summary>
    /// The typed id is a run of nines one shorter, one longer or exactly as long as the current
    /// one; for a 16-character id that is 15, 17 and 16. A refused id must change neither the id in
    /// use nor the stored DiyAdId key.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void A_placement_id_typed_into_its_field_is_taken_only_at_the_length_of_the_one_in_use(int lengthChange, bool taken)
    {
        ShowPanel();
        string current = tobid.RewardedAdid;
        string typed = new('9', current.Length + lengthChange);
        InputField adInput = Field("adInput");

        adInput.ActivateInputField();
        InputFeed.TypeText(typed + "\n");
        Engine.Step(Frame);

        Assert.Equal(taken ? typed : current, tobid.RewardedAdid);
        Assert.Equal(taken, Prefs.HasKey("DiyAdId"));
    }

    /// <summary>
    /// The bar needs both a phone platform and the offered panel; the second and third cases each
    /// take away one of the two. No frame is stepped, so showing and hiding the panel must switch
    /// the bar at once.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, true, true)]
    [InlineData(RuntimePlatform.Android, false, false)]
    [InlineData(RuntimePlatform.LinuxPlayer, true, false)]
    public void On_a_phone_the_status_bar_shows_while_the_offered_panel_is_shown(RuntimePlatform platform, bool isVip, bool statusBar)
    {
        AppIdentity.platform = platform;
        LoadAdScene(f => f.isVip = isVip);
        facade.isVip = isVip; // whatever the preset says

        panel.gameObject.SetActive(true);
        Assert.Equal(statusBar, StatusBar.visible);
        Assert.Equal(statusBar, StatusBar.translucent && !StatusBar.dimmed);

        panel.gameObject.SetActive(false);
        Assert.False(StatusBar.visible);
    }

    [Fact]
    public void The_clock_line_shows_the_local_time_and_follows_it()
    {
        ShowPanel();
        Assert.Equal("2024-03-05 10:00:00", Line("List/currentTimeText"));

        // Adding 61 seconds changes both the minute and the second, from 10:00:00 to 10:01:01.
        // Just one frame is stepped, so the line must read the clock rather than add up frame
        // times.
        _localNow = _localNow.AddSeconds(61);
        Engine.Step(Frame);

        Assert.Equal("2024-03-05 10:01:01", Line("List/currentTimeText"));
    }

    [Fact]
    public void The_device_line_shows_the_identifier_and_the_model()
    {
        // Both values are set before the panel starts, so that they are there when it writes the
        // line.
        SystemInfo.deviceUniqueIdentifier = "dev-42";
        SystemInfo.deviceModel = "Model X";

        ShowPanel();

        Assert.Equal("dev-42 \n Model X", Line("userIdText"));
    }

    [Theory]
    [InlineData(true, true, "当前单价：12.50", "本月总价：30.00")]
    [InlineData(true, false, "", "")]
    [InlineData(false, true, "当前单价：0.00", "本月总价：0.00")]
    public void ShowEcpm_writes_the_lines_only_while_the_panel_is_offered_with_ecpm(bool isVip, bool isShowEcpm, string ecpm, string total)
    {
        ShowPanel();
        facade.isVip = isVip;
        facade.isShowEcpm = isShowEcpm;
        // Redraws the lines under the changed flags before ShowEcpm is called. In the last case
        // this writes 0.00, and ShowEcpm must then leave it there instead of writing 12.50 and
        // 30.00.
        panel.UpdateEcpmText();

        panel.ShowEcpm(12.5, 30);

        Assert.Equal((ecpm, total), (Line("List/ecpmText"), Line("List/ecpmTotalText")));
    }

    [Fact]
    public void A_video_played_from_the_panel_shows_its_count_and_its_ecpm()
    {
        // Equal limits fix the eCPM of the loaded video. It is in cents, so 1250 shows as 12.50,
        // and after one video the month's total is the same.
        desktop.settings.minEcpm = desktop.settings.maxEcpm = 1250;
        ShowPanel();
        LoadVideo();

        panel.PlayAd();
        WatchToEnd();
        // Closing raises a further event on the SDK's thread, so a second Deliver is needed before
        // the panel's lines are read.
        Assert.True(desktop.fullWindowAd!.Close());
        Deliver();

        Assert.Equal(("今日视频：1", "本月视频：1"), (Line("List/adCountText"), Line("List/adCountMonthText")));
        Assert.Equal(("当前单价：12.50", "本月总价：12.50"), (Line("List/ecpmText"), Line("List/ecpmTotalText")));
        Assert.Equal("已完成奖励", panel.adStatusText!.text);
    }
}
