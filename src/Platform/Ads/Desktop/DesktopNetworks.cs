namespace Platform.Ads.Desktop;

/// <summary>The names the desktop SDK gives the networks it simulates, by network id.</summary>
public static class DesktopNetworks
{
    public static string NameOf(int networkId) => networkId switch
    {
        9 => "Sigmob",
        11 => "Mintegral",
        13 => "Pangle",
        16 => "Tencent Ads",
        19 => "Kuaishou",
        21 => "Baidu",
        22 => "GroMore",
        _ => "Network " + networkId.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
