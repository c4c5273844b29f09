namespace Match3.ReportServer.Storage;

/// <summary>
/// A value of the reports the operator's console breaks its figures down by. The network is the
/// first: every row of running figures carries its network, so a network filter applies to every
/// breakdown, and the network's own rows (with no value of another dimension) hold the totals.
/// </summary>
public sealed record ConsoleDimension(int code, string name, string reportKey, string column, string label)
{
    public const int NetworkCode = 0;

    public static readonly ConsoleDimension[] All =
    [
        new(NetworkCode, "network", "appPlatform", "app_platform", "Network"),
        new(1, "placement", "adId", "ad_id", "Placement"),
        new(2, "channel", "channel", "channel", "Channel"),
        new(3, "sonChannel", "sonChannel", "son_channel", "Sub-channel"),
        new(4, "app", "appName", "app_name", "App"),
        new(5, "adType", "adType", "ad_type", "Ad type"),
        new(6, "brand", "phoneBrand", "phone_brand", "Phone brand"),
    ];

    public static ConsoleDimension? Named(string? name) => All.FirstOrDefault(d => d.name == name);

    /// <summary>The report value's place among the fourteen.</summary>
    public int valueIndex { get; } = Array.IndexOf(Reports.ReportFields.Keys, reportKey);
}

/// <summary>A filter of the console: the reports with this value of the dimension.</summary>
public sealed record ConsoleFilter(ConsoleDimension dimension, string value);
