/*
 * Exercises the advertising parameter scene by loading it, reading its rows back as short texts
 * and driving its switches and input fields. LoadParmsScene builds the rows in the frame it steps,
 * so anything a test swaps on the controller has to be passed in as the callback that runs before
 * that frame. Changes made through the rows are then checked in two places, the debug log and
 * editedAppInfo, the record the screen edits. Tests that count log lines clear the log after
 * loading, because building the scene may write lines of its own.
 */
using System.Text.Json;
using Platform.Ads;
using Platform.Ads.Desktop;

namespace Match3.Tests.adparams;

public sealed class ParmsSceneScriptTests : ParmsSceneTest
{
    /// <summary>
    /// The 17 rows that follow the app id and the slots when every status is 0 and every text
    /// empty: four choices, four switches, seven inputs, the button and the version. A test
    /// prepends its own leading rows, so a row added to the scene has to be added here at the same
    /// position.
    /// </summary>
    private static readonly string[] _choiceAndSwitchRows =
    [
        "[x] coppa-未知 | [ ] coppa-成年人 | [ ] coppa-儿童",
        "[x] gdpr-未知 | [ ] gdpr-同意 | [ ] gdpr-拒绝",
        "[x] adult-未知 | [ ] adult-成年人 | [ ] adult-未成年人",
        "[x] person-未知 | [ ] person-开启 | [ ] person-关闭",
        "[x] 是否允许获取位置坐标",
        "[x] 是否允许获取IDFA",
        "[x] 是否允许获取AndroidId",
        "[x] 是否允许获取IMEI",
        "自定义UserId = ''",
        "自定义位置坐标 = ''",
        "自定义IMEI = ''",
        "自定义AndroidID = ''",
        "自定义OAID = ''",
        "自定义IDFA = ''",
        "自定义CustomGroup = ''",
        "(退出场景)",
        "聚合版本 | " + DesktopMediationSdk.Version,
    ];

    [Fact]
    public void The_built_in_information_shows_as_nineteen_rows_in_order_in_a_container_nineteen_rows_high()
    {
        ParmsSceneScript script = LoadParmsScene();

        // The app id row and one slot row come before the 17 shared rows, which gives the 19 that
        // the height below is computed from.
        Assert.Equal(["AppId | 34567", "2345286169987682 | 传统 - 激励视频", .. _choiceAndSwitchRows], DescribeAll(script));
        RectTransform content = GameObject.Find(ParmsSceneScript.ContentName)!.GetComponent<RectTransform>()!;
        Assert.Equal(19 * ParmsSceneRows.RowHeight, content.canvasRect.height, 3);
        // The rows lie one below the other from the container's top.
        Assert.Equal(content.canvasRect.yMax, script.rows[0].GetComponent<RectTransform>()!.canvasRect.yMax, 3);
        // Index 18 is the last of the 19 rows; its lower edge meeting the container's lower edge
        // shows that no space is left over.
        Assert.Equal(content.canvasRect.yMin, script.rows[18].GetComponent<RectTransform>()!.canvasRect.yMin, 3);
    }

    [Fact]
    public void Unreadable_app_information_is_logged_and_the_rows_of_an_empty_record_are_shown()
    {
        // The source throws while the rows are being built, so the scene must catch the exception
        // and go on with an empty record: no app id and no slots, which leaves 1 + 17 = 18 rows.
        ParmsSceneScript script = LoadParmsScene(s => s.appInfoSource = () => throw new JsonException("damaged"));

        Assert.Contains("appinfo.txt读取异常", Logs.DebugLines);
        Assert.Equal(["AppId | ", .. _choiceAndSwitchRows], DescribeAll(script));
        Assert.Equal(18 * ParmsSceneRows.RowHeight, GameObject.Find(ParmsSceneScript.ContentName)!.GetComponent<RectTransform>()!.canvasRect.height, 3);
    }

    [Fact]
    public void Every_slot_gets_a_row_and_a_status_out_of_range_turns_no_choice_on()
    {
        // Slot b has no bidType and still reads as 传统, the text for 0, while its adType 9 has no
        // text. The consentStatus 5 matches none of the indexes 0 to 2, and ageStatus 2 selects
        // the third choice.
        const string json = """{"data":{"appId":"9","slotIds":[{"adSlotId":"a","adType":4,"bidType":1},{"adSlotId":"b","adType":9}],"consentStatus":5,"ageStatus":2,"customDevice":{"isCanUseIdfa":false}}}""";
        ParmsSceneScript script = LoadParmsScene(s => s.appInfoSource = () => Util.Parse(json));

        string[] rows = DescribeAll(script);
        Assert.Equal(["AppId | 9", "a | Header Bidding - 插屏广告", "b | 传统 - "], rows[..3]);
        Assert.Equal("[ ] coppa-未知 | [ ] coppa-成年人 | [x] coppa-儿童", rows[3]);
        Assert.Equal("[ ] gdpr-未知 | [ ] gdpr-同意 | [ ] gdpr-拒绝", rows[4]);
        // With two slots the choices take rows 3 to 6 and the location switch row 7, so the IDFA
        // switch is row 8.
        Assert.Equal("[ ] 是否允许获取IDFA", rows[8]);
    }

    [Fact]
    public void Turning_on_a_choice_logs_both_switches_and_stores_only_the_one_turned_on()
    {
        ParmsSceneScript script = LoadParmsScene();
        Logs.Clear();

        Toggle refuse = SwitchCaptioned(script, "gdpr-拒绝");
        // A real click at the switch's centre on screen goes through the event system, so this
        // also covers the switch being reachable by a press, unlike setting isOn directly.
        EventSystem.current!.Click(refuse.rectTransform.screenRect.center);

        // The switch going off reports before the one going on. Only the True report may store its
        // index; if the False report stored too, the result would depend on this order.
        Assert.Equal(["OnGDPRListener -- False, index -- 0", "OnGDPRListener -- True, index -- 2"], Logs.DebugLines);
        Assert.Equal(2, script.editedAppInfo!.consentStatus);
        Assert.Equal("[ ] gdpr-未知 | [ ] gdpr-同意 | [x] gdpr-拒绝", Describe(Row(script, "gdpr-拒绝")));

        // The choice that is on stays on when pressed again: one of the three is always chosen.
        EventSystem.current.Click(refuse.rectTransform.screenRect.center);
        Assert.True(refuse.isOn);
        // Still the two lines of the first click: pressing the chosen switch again raises no
        // change and so no report.
        Assert.Equal(2, Logs.DebugLines.Count);
    }

    [Theory]
    [InlineData("coppa-成年人", "OnCoppaListener -- True, index -- 1", nameof(AppInfo.ageStatus), 1)]
    [InlineData("adult-未成年人", "OnAdultListener -- True, index -- 2", nameof(AppInfo.useAdultStatus), 2)]
    [InlineData("person-关闭", "OnPersonalizedAdvertisingListener -- True, index -- 2", nameof(AppInfo.personalizedAdvertisingStatus), 2)]
    public void Each_choice_row_reports_under_its_own_handler_and_sets_its_own_status(string caption, string line, string status, int value)
    {
        ParmsSceneScript script = LoadParmsScene();
        Logs.Clear();

        SwitchCaptioned(script, caption).isOn = true;

        // The last line is compared because the switch that was on before logs its own False line
        // first.
        Assert.Equal(line, Logs.DebugLines[^1]);
        // The status is looked up by field name, so these have to remain public fields of AppInfo;
        // turned into a property, GetField would return null here.
        Assert.Equal(value, typeof(AppInfo).GetField(status)!.GetValue(script.editedAppInfo));
        // The consent status belongs to the fourth choice row, which no case touches, so a handler
        // wired to the wrong row would show up here.
        Assert.Equal(0, script.editedAppInfo!.consentStatus);
    }

    [Fact]
    public void Turning_a_permission_off_logs_it_and_clears_the_permission()
    {
        ParmsSceneScript script = LoadParmsScene();
        Logs.Clear();

        SwitchCaptioned(script, "是否允许获取位置坐标").isOn = false;
        SwitchCaptioned(script, "是否允许获取IMEI").isOn = false;

        Assert.Equal(["OnCustomLocationListener -- False", "OnCustomPhoneStateListener -- False"], Logs.DebugLines);
        CustomDevice device = script.editedAppInfo!.customDevice;
        // The two permissions in the middle were not touched and keep the true they were loaded
        // with.
        Assert.Equal((false, true, true, false), (device.isCanUseLocation, device.isCanUseIdfa, device.isCanUseAndroidId, device.isCanUsePhoneState));
    }

    [Theory]
    [InlineData("自定义位置坐标", "north of the river", "location = north of the river")]
    [InlineData("自定义位置坐标", "116.4,39.9", "location = 116.4,39.9")]
    [InlineData("自定义UserId", "tester 7", "userId = tester 7")]
    [InlineData("自定义CustomGroup", "tier-gold,bad", "customGroup = tier-gold,bad")]
    [InlineData("自定义IMEI", "", "imei = ")]
    public void An_ended_edit_is_logged_and_stored_exactly_as_typed(string title, string typed, string line)
    {
        ParmsSceneScript script = LoadParmsScene();
        Logs.Clear();

        InputField input = InputOf(script, title);
        input.ActivateInputField();
        // The line break ends the edit, which is what triggers the handler, and the step
        // afterwards lets the engine process the typed text. The comma cases check that the text
        // is neither split nor parsed, and the empty case that ending an untouched field still
        // reports.
        InputFeed.TypeText(typed + "\n");
        Engine.Step(Frame);

        Assert.Equal([line], Logs.DebugLines);
        AppInfo info = script.editedAppInfo!;
        string stored = title switch
        {
            "自定义位置坐标" => info.customDevice.customLocation,
            "自定义UserId" => info.userId,
            "自定义CustomGroup" => info.customGroup,
            _ => info.customDevice.customImei,
        };
        Assert.Equal(typed, stored);
    }

    [Fact]
    public void Edits_stay_in_the_screens_own_copy()
    {
        ParmsSceneScript script = LoadParmsScene();
        SwitchCaptioned(script, "gdpr-同意").isOn = true;
        InputOf(script, "自定义UserId").ActivateInputField();
        InputFeed.TypeText("me\n");
        Engine.Step(Frame);

        // A second read of the app information must give the loaded values again; if the screen
        // edited a shared record, the 1 and "me" would appear here as well.
        AppInfo fresh = Util.GetAppInfo();
        Assert.Equal((0, ""), (fresh.consentStatus, fresh.userId));
        Assert.Equal((1, "me"), (script.editedAppInfo!.consentStatus, script.editedAppInfo.userId));
    }

    [Theory]
    [InlineData(1, 0, "传统 - 激励视频")]
    [InlineData(3, 1, "Header Bidding - ")]
    [InlineData(2, 1, "Header Bidding - 开屏广告")]
    [InlineData(5, 0, "传统 - 原生广告")]
    [InlineData(7, 2, " - 横幅广告")]
    [InlineData(6, -1, " - ")]
    public void A_slot_reads_as_its_bidding_kind_and_its_ad_kind(int adType, int bidType, string expected)
    {
        // Each half is looked up on its own, and an unknown number leaves its half empty while the
        // separator stays: bidType 2 with adType 7 gives " - 横幅广告", and two unknown numbers give "
        // - ".
        Assert.Equal(expected, ParmsSceneScript.GetSlotDesc(new Slot { adType = adType, bidType = bidType }));
    }

    [Fact]
    public void The_version_row_shows_the_ad_sdks_version_text()
    {
        // Checked before loading, since two empty texts would also compare equal below.
        Assert.NotEmpty(MediationSdk.versionText);

        ParmsSceneScript script = LoadParmsScene();

        Assert.Equal("聚合版本 | " + MediationSdk.versionText, Describe(script.rows[^1]));
        Assert.Equal(DesktopMediationSdk.Version, MediationSdk.versionText);
    }
}
