/*
 * Checks what the mediation adapter hands to the SDK at initialisation and how its show methods
 * treat readiness and the cooldown. The constructor loads the ad scene, so the facade has already
 * initialised the SDK once when a test body starts. Tests of single parameters pass an AppInfo
 * through Hand and read the values back from the desktop SDK's record. The cooldown tests set
 * SaveTime themselves, since the interstitial and the panel's videos share that one stored time.
 */
using Match3.Tests.Ads.Support;
using Platform.Ads;
using Platform.Ads.Desktop;

namespace Match3.Tests.Ads;

/// <summary>The mediation adapter: what it hands the SDK at initialisation, and the interstitial's shared cooldown.</summary>
public sealed class AdapterTests : AdTest
{
    public AdapterTests() => LoadAdScene();

    /// <summary>
    /// The text is cut at commas, and a piece counts only if it is exactly one key and one value
    /// joined by a hyphen. So "sex-1,vip-gold,bad,a-b-c" keeps two pieces: "bad" has no value and
    /// "a-b-c" has one part too many. The group is still handed over when nothing is left, as an
    /// empty one.
    /// </summary>
    [Theory]
    [InlineData("a-b,c-d", "a=b;c=d")]
    [InlineData("a-b-c", "")]
    [InlineData("", "")]
    [InlineData("sex-1,vip-gold,bad,a-b-c", "sex=1;vip=gold")]
    [InlineData("k-1,k-2", "k=2")] // a repeated key keeps its last value
    public void The_custom_group_is_handed_over_as_its_key_value_pieces(string text, string expected)
    {
        Hand(new AppInfo { customGroup = text });

        IReadOnlyDictionary<string, string> group = desktop.record.customGroup ?? throw new Xunit.Sdk.XunitException("no custom group was handed over");
        Assert.Equal(expected, string.Join(";", group.Select(p => p.Key + "=" + p.Value)));
    }

    /// <summary>
    /// Longitude comes first. "NaN" is refused although double parsing can accept it, and one bad
    /// half drops the whole location.
    /// </summary>
    [Theory]
    [InlineData("116.4,39.9", 116.4, 39.9)]
    [InlineData("116.4", null, null)]
    [InlineData("x,39.9", null, null)]
    [InlineData("116.4,NaN", null, null)]
    public void The_custom_location_is_set_only_from_two_numbers(string text, double? longitude, double? latitude)
    {
        var device = new CustomDevice { customLocation = text, isCanUseLocation = false, customImei = "imei-1", customAnroidId = "aid-1", customOaid = "oaid-1", customIdfa = "idfa-1" };
        Hand(new AppInfo { customDevice = device });

        CustomDeviceController controller = desktop.record.customDevice!;
        Assert.Equal(longitude, controller.location?.longitude);
        Assert.Equal(latitude, controller.location?.latitude);
        // The rest of the controller is handed over either way.
        Assert.Equal((true, false, true, true), (controller.canUsePhoneState, controller.canUseLocation, controller.canUseAndroidId, controller.canUseIdfa));
        Assert.Equal(("imei-1", "aid-1", "oaid-1", "idfa-1"), (controller.imei, controller.androidId, controller.oaid, controller.idfa));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void Status_codes_other_than_1_and_2_are_handed_over_as_0(int code, int handed)
    {
        // One code goes into all four statuses, so each row tests the four mappings at once. The
        // age is passed on unchanged.
        Hand(new AppInfo { ageStatus = code, consentStatus = code, useAdultStatus = code, personalizedAdvertisingStatus = code, age = 12 });

        DesktopAdRecord record = desktop.record;
        Assert.Equal([handed, handed, handed, handed], new[] { record.ageRestrictedStatus, record.gdprConsentStatus, record.adultStatus, record.personalizedAdvertisingStatus });
        Assert.Equal(12, record.userAge);
    }

    [Fact]
    public void The_facade_initialises_the_sdk_with_the_configurations_app_id_and_then_asks_for_permissions()
    {
        Assert.Equal(["34567"], desktop.record.initialisedAppIds);
        Assert.Equal(1, desktop.record.permissionRequests);
        Assert.Equal(false, desktop.record.debugEnabled);
        Assert.Contains(Logs.DebugLines, l => l.StartsWith("初始化ID 34567\n", StringComparison.Ordinal));
    }

    [Fact]
    public void An_sdk_error_during_initialisation_is_logged_and_the_later_steps_are_not_carried_out()
    {
        desktop.settings.failingOperation = "SetCustomGroup";
        // Start-up has already run the full sequence once, so the operations recorded up to here
        // are skipped in the comparison below.
        int before = desktop.record.operations.Count;

        tobid.adInitialized(new AppInfo { appId = "9", customGroup = "a-b" });
        Engine.StepFrames(3);

        Assert.Contains(Logs.DebugLines, l => l.StartsWith("adInitialized error: Platform.Ads.AdSdkException: SetCustomGroup failed", StringComparison.Ordinal));
        // The failing SetCustomGroup is not in the list itself, and nothing follows it. Init is
        // among the steps left out, so app id "9" never reaches the SDK.
        Assert.Equal(["SetDebugEnabled", "SetUserAge", "SetAgeRestrictedStatus", "SetGdprConsentStatus", "SetAdultStatus"], desktop.record.operations.Skip(before));
        Assert.DoesNotContain("9", desktop.record.initialisedAppIds);
    }

    [Fact]
    public void A_game_whose_sdk_fails_to_start_goes_on_without_ads()
    {
        // The constructor has already started a game whose SDK works. The engine is reset and the
        // game's content registered again, and the failure must be set before LoadAdScene, because
        // initialisation runs during that start-up.
        Engine.Reset();
        UseClosedReportServer();
        GameContent.Register();
        desktop.settings.failingOperation = "Init";
        desktop.settings.loadLatencySeconds = 0f;

        LoadAdScene();
        Deliver();

        Assert.Contains(Logs.DebugLines, l => l.StartsWith("adInitialized error: ", StringComparison.Ordinal));
        Assert.False(desktop.isInitialised);
        Assert.False(facade.HasRewardAdReady());
        Assert.Contains(desktop.record.events, e => e.name == "LoadError"); // the banner's load, refused
        // Runs on for 4 s, so that start-up work due later also meets the uninitialised SDK and
        // must log no error.
        Engine.StepSeconds(4f);
        Assert.Empty(Logs.ErrorLines);
    }

    [Fact]
    public void The_interstitial_is_held_back_by_the_rewarded_cooldown_and_holds_it_back_in_turn()
    {
        tobid.LoadInterstitialAd();
        Deliver();
        SaveTime.SaveTimes(90f); // a panel video's cooldown runs

        tobid.ShowInterstitialAd("");
        Assert.DoesNotContain(desktop.record.calls, c => c.format == AdFormat.Interstitial && c.operation == "Show");
        // The single Load is the one made above: a show refused by the cooldown does not load
        // another ad.
        Assert.Single(desktop.record.calls, c => c.format == AdFormat.Interstitial && c.operation == "Load");

        SaveTime.SaveTimes(0f);
        tobid.ShowInterstitialAd("");
        Assert.Contains(desktop.record.calls, c => c.format == AdFormat.Interstitial && c.operation == "Show");
        // The stored time was 0 just before, so what is left here can only have been started by
        // this show.
        Assert.InRange(SaveTime.LoadTime(), 57f, 58f); // and now the interstitial's cooldown holds the panel's videos back
    }

    [Fact]
    public void An_interstitial_not_ready_is_only_loaded_whatever_the_cooldown()
    {
        // Readiness is tested before the cooldown: with no interstitial loaded, the show call
        // turns into a load even while the cooldown runs.
        SaveTime.SaveTimes(90f);

        tobid.ShowInterstitialAd("");

        Assert.Equal(["Load"], desktop.record.calls.Where(c => c.format == AdFormat.Interstitial).Select(c => c.operation));
    }

    [Fact]
    public void A_replaced_rewarded_placement_is_asked_about_at_the_next_readiness_test()
    {
        LoadVideo();

        // The video loaded above belongs to the old id, so its being ready no longer counts.
        tobid.RewardedAdid = "9999999999999999";

        Assert.False(tobid.IsRewardAdReady());
        Assert.Contains("ToBid RewardAd Ready no id 9999999999999999", Logs.DebugLines);
    }

    [Fact]
    public void Showing_a_video_when_none_is_ready_loads_one_and_never_calls_back()
    {
        bool called = false;

        // The call starts a load instead, and the callback is not kept for the ad that arrives.
        // The caller has to ask again once it is ready.
        tobid.ShowRewardAd("", _ => called = true);
        Deliver();

        Assert.True(tobid.IsRewardAdReady());
        Assert.Null(desktop.fullWindowAd);
        Assert.False(called);
    }

    /// <summary>
    /// Hands over the parameters without a full initialisation, and requires that malformed text is
    /// dropped without an error line.
    /// </summary>
    private void Hand(AppInfo app)
    {
        tobid.setupForeignParams(app);
        Assert.Empty(Logs.ErrorLines);
    }
}
