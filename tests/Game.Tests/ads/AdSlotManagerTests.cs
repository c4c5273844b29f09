/*
 * Checks how AdSlotManager picks an ad configuration by package name and what it logs on the way.
 * Most tests build a small list with the Config helper, ask for a package and compare the result
 * with the whole debug log; the last one runs the same lookup on the shipped settings.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Ads;

public class AdSlotManagerTests : GameTest
{
    /// <summary>
    /// Slots keep the order in which they are passed, which the log assertions depend on.
    /// </summary>
    private static AdConfig Config(string packageName, string appId, params (string id, int type)[] slots) => new()
    {
        packageName = packageName,
        AppID = appId,
        adSlots = [.. slots.Select(slot => new Slot { adSlotId = slot.id, adType = slot.type })],
    };

    [Fact]
    public void The_first_entry_for_the_package_wins_and_its_slots_are_logged_in_order()
    {
        var manager = new AdSlotManager();
        manager.adSlots.Add(Config("com.other.game", "1"));
        manager.adSlots.Add(Config("com.match3.game", "2", ("100", 1), ("200", 7)));
        manager.adSlots.Add(Config("com.match3.game", "3", ("300", 4)));

        AdConfig? config = manager.GetAdConfig("com.match3.game");

        // Entries 1 and 2 share the package name, so getting entry 1 proves that the first match
        // wins. Slot 300 of the later entry must not appear in the log either.
        Assert.Same(manager.adSlots[1], config);
        Assert.Equal(["找到对应包名的配置：com.match3.game", "AdSlotId: 100, AdType: 1", "AdSlotId: 200, AdType: 7"], Logs.DebugLines);
    }

    /// <summary>
    /// Matching is exact: a different capital, a trailing space or an empty name each give null,
    /// with no log line to tell of the miss.
    /// </summary>
    [Theory]
    [InlineData("com.Match3.game")]
    [InlineData("com.match3.game ")]
    [InlineData("")]
    public void A_package_that_differs_in_any_way_is_not_found_and_nothing_is_logged(string asked)
    {
        var manager = new AdSlotManager();
        manager.adSlots.Add(Config("com.match3.game", "2", ("100", 1)));

        Assert.Null(manager.GetAdConfig(asked));
        Assert.Empty(Logs.DebugLines);
    }

    [Fact]
    public void An_entry_without_slots_is_still_selected_with_only_its_header_logged()
    {
        var manager = new AdSlotManager();
        manager.adSlots.Add(Config("com.match3.game", "2"));

        Assert.NotNull(manager.GetAdConfig("com.match3.game"));
        Assert.Equal(["找到对应包名的配置：com.match3.game"], Logs.DebugLines);
    }

    [Fact]
    public void The_shipped_settings_have_the_desktop_program_first_with_a_complete_configuration()
    {
        AdSlotManager manager = AdSlotSettings.Create();

        AdConfig? config = manager.GetAdConfig(AppIdentity.identifier);

        Assert.Same(manager.adSlots[0], config);
        Assert.NotEqual("", config!.AppID);
        Assert.Contains(config.adSlots, slot => slot.adType == 1 && slot.adSlotId == config.RewardedAdid);
        Assert.Contains(config.sdkConfig, new[] { 1, 2, 4, 8 });
        // Creating the settings also makes them findable as a loaded asset, and Single fails if a
        // second manager is loaded beside them.
        Assert.Same(manager, SettingsAsset.FindLoaded<AdSlotManager>().Single());
    }
}
