
namespace Match3.Ads;

/// <summary>
/// The ad configurations the game ships with. The first entry is the desktop program's own,
/// under the package identifier the program presents (<see cref="AppIdentity.defaultIdentifier"/>);
/// it turns on every panel feature (preset 8), so a tester sees the whole advertising layer.
/// </summary>
public static class AdSlotSettings
{
    public const string desktopPackageName = AppIdentity.defaultIdentifier;

    public static AdSlotManager Create()
    {
        var manager = new AdSlotManager();
        manager.adSlots.Add(new AdConfig
        {
            productName = "Match3 Desktop",
            packageName = desktopPackageName,
            channelName = "desktop",
            AppID = "34567",
            RewardedAdid = "2345286169987682",
            BannerAdid = "2345286169987684",
            sdkConfig = 8,
            adSlots =
            [
                new Slot { adSlotId = "2345286169987682", adType = 1, bidType = 0 },
                new Slot { adSlotId = "2345286169987683", adType = 4, bidType = 0 },
                new Slot { adSlotId = "2345286169987684", adType = 7, bidType = 0 },
            ],
        });
        return manager;
    }
}
