/*
 * Tests the ad facade from its start-up to the handling of a closed ad. Most start-up tests pass
 * LoadAdScene a callback that alters the facade, then step game time past the 3-second delay and
 * read the SDK's record and the log lines. The close tests either play a video through the desktop
 * SDK or call OnAdsCloseCallBack directly, then check the panel, the stored eCPM, the report
 * record and the toast. What start-up reads, such as stored ids and the package identifier, must
 * be set before LoadAdScene.
 */
using Match3.Tests.Ads.Support;
using Platform.Ads.Desktop;

namespace Match3.Tests.Ads;

/// <summary>The ad facade: its start-up steps, its presets and its close handling.</summary>
public sealed class FacadeTests : AdTest
{
    [Theory]
    [InlineData(1, true, false, false, false, false)]
    [InlineData(2, true, false, false, false, false)]
    [InlineData(4, false, false, true, false, true)]
    [InlineData(8, false, true, true, true, true)]
    public void A_preset_sets_the_five_switches_whatever_the_scene_set(int preset, bool tapTap, bool editAdid, bool vip, bool showEcpm, bool post)
    {
        // With one starting value, a switch that the preset forgot to write could match by luck.
        // Preset 8 expects isPost to be true, for example, which only the round starting from
        // false can prove.
        foreach (bool sceneValue in new[] { true, false })
        {
            var sdk = new GameObject("facade").AddComponent<SimpleSdkManager>();
            SetSwitches(sdk, sceneValue);

            SimpleSdkManager.ChangeFastSdkConfig(sdk, preset);

            Assert.Equal((tapTap, editAdid, vip, showEcpm, post), (sdk.isTapTap, sdk.isEditAdid, sdk.isVip, sdk.isShowEcpm, sdk.isPost));
            // These three are not part of a preset and must keep the scene's value.
            Assert.Equal((sceneValue, sceneValue, sceneValue), (sdk.isDebug, sdk.isToast, sdk.hasBanner));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(16)]
    public void Other_preset_codes_change_nothing(int preset)
    {
        // Both starting values are tried, so that a switch forced to either true or false shows
        // up.
        foreach (bool sceneValue in new[] { true, false })
        {
            var sdk = new GameObject("facade").AddComponent<SimpleSdkManager>();
            SetSwitches(sdk, sceneValue);

            SimpleSdkManager.ChangeFastSdkConfig(sdk, preset);

            Assert.All(new[] { sdk.isTapTap, sdk.isEditAdid, sdk.isVip, sdk.isShowEcpm, sdk.isPost }, s => Assert.Equal(sceneValue, s));
        }
        SimpleSdkManager.ChangeFastSdkConfig(null, 8); // no facade: nothing, and no failure
    }

    [Fact]
    public void In_store_build_mode_a_video_loads_at_once_and_the_accounting_is_never_started()
    {
        LoadAdScene(f => f.adSoltManager!.adSlots[0].sdkConfig = 1);

        Assert.Contains(desktop.record.calls, c => c.format == AdFormat.RewardedVideo && c.operation == "Load");
        // Five seconds lie well past the 3-second delay, so the accounting is not merely late.
        Engine.StepSeconds(5f);
        Assert.False(accountingStarted);
    }

    [Fact]
    public void Otherwise_the_accounting_starts_once_3_seconds_of_game_time_after_start_up()
    {
        LoadAdScene();

        Assert.DoesNotContain(desktop.record.calls, c => c.format == AdFormat.RewardedVideo);
        // Game time adds up to 2.9 + 0 + 0.2 = 3.1 seconds, so the start falls in the last step. A
        // delay measured in real time would already have ended during the second with timeScale at
        // 0.
        Engine.StepSeconds(2.9f);
        Assert.False(accountingStarted);
        Time.timeScale = 0f;
        Engine.StepSeconds(1f); // game time stands still: still not started
        Assert.False(accountingStarted);
        Time.timeScale = 1f;
        Engine.StepSeconds(0.2f);
        Assert.True(accountingStarted);
        Engine.StepSeconds(10f);
        // Started once: no cooldown is stored, so its one countdown ended at once in one load.
        Assert.Single(desktop.record.calls, c => c.format == AdFormat.RewardedVideo && c.operation == "Load");
    }

    [Theory]
    [InlineData("mine-123", "mine-123")]
    [InlineData(null, Rewarded)]
    public void The_analytics_channel_is_the_rewarded_placement_after_the_users_own_id_replaced_it(string? stored, string channel)
    {
        // A null case stores nothing, which leaves the scene's own placement in use.
        if (stored is not null)
            Prefs.SetString("DiyAdId", stored);

        LoadAdScene(f => f.analyticsKey = "key-of-11ch");

        // The channel can carry the user's id only if the id replaces the placement before
        // analytics starts; in the other order the log line would still name the scene's
        // placement.
        Assert.Equal(channel, tobid.RewardedAdid);
        Assert.Contains("Analytics started: app key key-of-11ch, channel " + channel, Logs.DebugLines);
    }

    /// <summary>
    /// The first two keys have 10 and 11 characters, one on each side of the limit; a null key
    /// counts as too short and does not fail.
    /// </summary>
    [Theory]
    [InlineData("ten-chars!", false)]
    [InlineData("eleven-char", true)]
    [InlineData(null, false)]
    public void Analytics_starts_only_with_a_key_longer_than_10_characters(string? key, bool started)
    {
        LoadAdScene(f => f.analyticsKey = key);

        Assert.Equal(started, Logs.DebugLines.Any(l => l.StartsWith("Analytics started:", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Numbers without a short name, negative ones included, come back as their plain digits.
    /// </summary>
    [Theory]
    [InlineData(9, "Sigmob")]
    [InlineData(13, "chuanshanjia")]
    [InlineData(16, "tenxun")]
    [InlineData(19, "kuaishou")]
    [InlineData(21, "baidu")]
    [InlineData(22, "gromore")]
    [InlineData(11, "11")]
    [InlineData(-4, "-4")]
    public void Reports_name_the_network_by_its_short_name_or_its_number(int network, string name) =>
        Assert.Equal(name, SimpleSdkManager.GetAdPlatformName(network));

    [Fact]
    public void A_skipped_video_still_records_and_reports_its_ecpm_with_the_status_skipped()
    {
        // Equal bounds fix the price, and 1250 is recorded as 12.50, so the SDK's figure is in
        // hundredths of the recorded one.
        desktop.settings.minEcpm = desktop.settings.maxEcpm = 1250;
        desktop.settings.networkIds = [22];
        Prefs.SetString("channel", "shop-7");
        // The close fills a report record only when the facade has a report client, so one is
        // added to its object here.
        LoadAdScene(f => f.gameObject.AddComponent<NetManager>());
        VipPanel panel = AddPanel();
        LoadVideo();

        AdManager.instance!.PlayReliveVideoAd(_ => { });
        desktop.fullWindowAd!.Advance(desktop.settings.skipAfterSeconds);
        Assert.True(desktop.fullWindowAd.Skip());
        Deliver();

        Assert.Equal("跳过广告", panel.adStatusText!.text);
        // The last eCPM and the month's total are equal because this is the month's first video.
        Assert.Equal(("12.50", "12.50"), (Prefs.GetString("lastEcpmKey"), Prefs.GetString(AdManager.instance!.MonthEcpmKey)));
        AdData report = facade.adData!;
        Assert.Equal(("12.50", "gromore", Rewarded, "shop-7"), (report.ecpm, report.appPlatform, report.adId, report.sonChannel));
    }

    [Fact]
    public void A_second_report_reuses_the_first_record_and_takes_the_configured_channel_without_a_stored_one()
    {
        LoadAdScene(f => f.gameObject.AddComponent<NetManager>());

        facade.OnAdsCloseCallBack(true, 3.456, 13, "first");
        AdData first = facade.adData!;
        // Set by hand between the two closes: it survives only if the second close overwrites
        // single fields of the same record and does not build a new one.
        first.ip = "kept";
        facade.OnAdsCloseCallBack(false, 7, 99, "second");

        Assert.Same(first, facade.adData);
        // 7 is written with two decimals, and network 99 has no short name, so its number stands
        // in. No channel is stored in the preferences, so the configuration's own name is used.
        Assert.Equal(("7.00", "99", "second", "desktop", "kept"), (first.ecpm, first.appPlatform, first.adId, first.sonChannel, first.ip));
        Assert.Contains("adConfig.channelName desktop", Logs.DebugLines);
    }

    [Fact]
    public void Without_a_report_client_or_a_message_line_the_close_writes_only_the_status()
    {
        LoadAdScene();
        VipPanel panel = AddPanel();
        panel.adMessageText = null;
        // With both the message line and the client gone, the close must still get through: it
        // writes the status, but creates no record and stores no eCPM.
        facade.netManager = null;

        facade.OnAdsCloseCallBack(true, 12.5, 13, Rewarded);

        Assert.Equal("已完成奖励", panel.adStatusText!.text);
        Assert.Null(facade.adData);
        Assert.False(Prefs.HasKey("lastEcpmKey"));
    }

    /// <summary>
    /// The estimate is the eCPM divided by a thousand: 12.5 / 1000 = 0.0125, shown as 0.01. The
    /// first row allows the toast, and each later row flips one switch, which is enough to suppress
    /// it.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, "预计本次获得 0.01米")]
    [InlineData(true, true, true, null)]
    [InlineData(false, false, true, null)]
    [InlineData(false, true, false, null)]
    public void The_ecpm_toast_shows_the_estimate_in_thousands_only_when_allowed(bool tapTap, bool showEcpm, bool toast, string? text)
    {
        LoadAdScene();
        facade.isTapTap = tapTap;
        facade.isShowEcpm = showEcpm;
        facade.isToast = toast;

        facade.OnAdsCloseCallBack(true, 12.5, 13, Rewarded);

        if (text is null)
        {
            Engine.StepFrames(3);
            Assert.Empty(ShownToasts.all);
        }
        else
        {
            // This polls in real time and steps no frame, so the toast must not depend on the
            // frame loop to appear.
            Assert.True(SpinWait.SpinUntil(() => ShownToasts.all.Count > 0, TimeSpan.FromSeconds(5)), "no toast was shown");
            Assert.Equal(text, ShownToasts.all[0].text);
        }
    }

    [Fact]
    public void Without_an_sdk_component_start_up_stops_after_choosing_the_configuration()
    {
        var lone = new GameObject("facade");
        SimpleSdkManager sdk = lone.AddComponent<SimpleSdkManager>();
        sdk.adSoltManager = AdSlotSettings.Create();
        sdk.isTapTap = true;
        // Long enough for the 3-second delay to have passed, so a delayed start would show in the
        // record.
        Engine.StepSeconds(4f);

        Assert.NotNull(sdk.adConfig);
        Assert.Empty(desktop.record.operations);
        Assert.DoesNotContain("初始化配置为空", Logs.DebugLines);
        Assert.False(sdk.HasRewardAdReady() || sdk.HasBannerReady() || sdk.HasAutoRewardAdReady());
        // After a start-up that stopped early, these calls must return without reaching the SDK,
        // which the empty record confirms.
        sdk.PlayRewardAd("", _ => { });
        sdk.ShowBanner();
        Assert.Empty(desktop.record.calls);
    }

    [Fact]
    public void Without_a_configuration_for_the_package_start_up_stops_after_the_sdks_initialisation()
    {
        // The configuration is chosen by package identifier during start-up, so this has to change
        // before the scene loads.
        AppIdentity.identifier = "com.someone.else";
        LoadAdScene(f =>
        {
            // Reporting is switched on and a client is present, so netManager staying null shows
            // that start-up ended before it was picked up.
            f.isPost = true;
            f.gameObject.AddComponent<NetManager>();
        });
        Engine.StepSeconds(4f);

        Assert.Contains("初始化配置为空", Logs.DebugLines);
        Assert.Empty(desktop.record.initialisedAppIds);
        Assert.Empty(desktop.record.calls); // no banner, no video
        Assert.False(accountingStarted);
        Assert.Null(facade.netManager);
    }

    [Fact]
    public void Forwarded_debug_lines_carry_the_tag_and_the_placement()
    {
        LoadAdScene(f => f.isDebug = true);
        LoadVideo();

        facade.PlayAllRewardAd(_ => { });
        // The call gets only a code and a message, so its line carries no placement, and it goes
        // to the error log and not the debug log.
        facade.OnAdError("40001", "bad slot");

        Assert.Contains("Sdk " + Rewarded + ") PlayRewardAd ", Logs.DebugLines);
        Assert.NotNull(desktop.fullWindowAd);
        Assert.Contains("Sdk  (40001)bad slot", Logs.ErrorLines);
    }

    /// <summary>
    /// The first line sets the five switches that presets write, the second the three that they
    /// leave alone.
    /// </summary>
    private static void SetSwitches(SimpleSdkManager sdk, bool value)
    {
        sdk.isTapTap = sdk.isEditAdid = sdk.isVip = sdk.isShowEcpm = sdk.isPost = value;
        sdk.isDebug = sdk.isToast = sdk.hasBanner = value;
    }

    /// <summary>The accounting has started: it has read the counts under today's key.</summary>
    private static bool accountingStarted => AdManager.instance!.todayPlayAdCountKey.Length > 0;
}
