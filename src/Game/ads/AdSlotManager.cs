
namespace Match3.Ads;

/// <summary>The per-app ad configurations; the first entry for a package identifier wins.</summary>
public sealed class AdSlotManager : SettingsAsset
{
    public List<AdConfig> adSlots = [];

    /// <summary>The first configuration whose package name equals <paramref name="targetPackageName"/> exactly, with its slots logged; null when none does.</summary>
    public AdConfig? GetAdConfig(string targetPackageName)
    {
        foreach (AdConfig config in adSlots)
        {
            if (!string.Equals(config.packageName, targetPackageName, StringComparison.Ordinal))
                continue;
            Log.Debug("找到对应包名的配置：" + config.packageName);
            foreach (Slot slot in config.adSlots)
                Log.Debug("AdSlotId: " + slot.adSlotId + ", AdType: " + slot.adType.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return config;
        }
        return null;
    }
}
