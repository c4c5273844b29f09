namespace Match3.ReportServer.Reports;

/// <summary>The fourteen keys of a report, in the order the game writes them.</summary>
public static class ReportFields
{
    public static readonly string[] Keys =
    [
        "ecpm", "status", "deviceId", "adId", "userId", "channel", "sonChannel",
        "appName", "appPlatform", "adType", "phoneBrand", "phoneType", "ip", "startTime",
    ];

    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";
}
