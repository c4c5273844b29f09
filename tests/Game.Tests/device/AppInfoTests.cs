/*
 * Checks how Util turns its built-in JSON text, or a given one, into AppInfoRes, AppInfo, Slot and
 * CustomDevice records. The tests pin the text itself, the defaults for keys it omits, exact key
 * matching, and that callers never share records. Nothing here needs the engine, so the class has
 * no test base.
 */
namespace Match3.Tests.Device;

public class AppInfoTests
{
    [Fact]
    public void The_built_in_text_is_171_characters_ending_in_a_line_feed()
    {
        // The count includes the closing line feed, so a changed line ending or a trimmed end
        // fails here.
        Assert.Equal(171, Util.appInfoJson.Length);
        Assert.EndsWith("}}\n", Util.appInfoJson);
    }

    [Fact]
    public void The_built_in_text_reads_into_its_records_with_defaults_for_what_it_leaves_out()
    {
        AppInfoRes res = Util.GetAppInfoRes();

        Assert.Equal("", res.msg);
        AppInfo info = res.data;
        Assert.Equal("221", info.id);
        Assert.Equal("34567", info.appId);
        Assert.Equal("", info.appKey);
        Slot slot = Assert.Single(info.slotIds);
        Assert.Equal(("2345286169987682", 1, 0), (slot.adSlotId, slot.adType, slot.bidType));
        // Numbers the text leaves out read as 0, strings as empty, and the four permissions below
        // as true.
        Assert.Equal((0, 0, 0, 0, 0, 0), (info.consentStatus, info.ageStatus, info.age, info.splashAdType, info.useAdultStatus, info.personalizedAdvertisingStatus));
        Assert.Equal("", info.customGroup);
        Assert.Equal("", info.userId);
        CustomDevice device = info.customDevice;
        Assert.True(device.isCanUsePhoneState && device.isCanUseLocation && device.isCanUseAndroidId && device.isCanUseIdfa);
        // The joined string is empty only if none of the five parts holds a character.
        Assert.Equal("", device.customOaid + device.customIdfa + device.customLocation + device.customAnroidId + device.customImei);
    }

    [Fact]
    public void Every_call_gives_records_of_its_own()
    {
        AppInfoRes first = Util.GetAppInfoRes();
        AppInfoRes second = Util.GetAppInfoRes();

        // Edits reach every depth: a string, a slot inside the list, the list itself and the
        // nested device. The slot is changed before its list is replaced, since afterwards first
        // no longer leads to it. A copy that shared any of these would show up in the loop.
        first.data.appId = "changed";
        first.data.slotIds[0].adSlotId = "changed";
        first.data.slotIds = [];
        first.data.customDevice.isCanUseLocation = false;

        foreach (AppInfo untouched in new[] { second.data, Util.GetAppInfo() })
        {
            Assert.Equal("34567", untouched.appId);
            Assert.Equal("2345286169987682", Assert.Single(untouched.slotIds).adSlotId);
            Assert.True(untouched.customDevice.isCanUseLocation);
        }
    }

    [Fact]
    public void A_permission_left_out_stays_true_while_one_set_to_false_is_false()
    {
        // The object is present but names one of four permissions, so the defaults must hold per
        // key and not only when customDevice is missing altogether.
        AppInfo info = Util.Parse("""{"data":{"customDevice":{"isCanUseLocation":false,"customAnroidId":"a1"}}}""").data;

        Assert.False(info.customDevice.isCanUseLocation);
        Assert.True(info.customDevice.isCanUsePhoneState && info.customDevice.isCanUseAndroidId && info.customDevice.isCanUseIdfa);
        Assert.Equal("a1", info.customDevice.customAnroidId);
    }

    [Fact]
    public void Keys_are_matched_exactly_and_unknown_keys_are_ignored()
    {
        // "Msg", "AppId", "appid" and "adslotid" differ from the real keys only in case. Matching
        // without regard to case would fill msg with "x" and adSlotId with "q"; instead both stay
        // empty, while "appId" gives "z" and bidType gives 1.
        AppInfoRes res = Util.Parse("""{"code":7,"Msg":"x","data":{"AppId":"x","appid":"y","appId":"z","extra":[1,2],"slotIds":[{"adslotid":"q","bidType":1}]}}""");

        Assert.Equal("", res.msg);
        Assert.Equal("z", res.data.appId);
        Slot slot = Assert.Single(res.data.slotIds);
        Assert.Equal(("", 1), (slot.adSlotId, slot.bidType));
    }
}
