/*
 * Makes random reports one at a time for loading a store. Each call to Next draws a device, a
 * placement, an arrival time and an eCPM; the device's and the placement's other traits follow
 * from their numbers by remainder, so they stay the same from report to report without being
 * stored. Calls share one Random and must not overlap.
 */
using System.Globalization;
using Match3.ReportServer.Reports;

namespace Match3.ConsoleQueries;

/// <summary>
/// Reports as a mediation platform's devices send them: devices with a brand, app, channel and
/// clock offset of their own; placements tied to a network and an ad type; arrivals spread over
/// the days up to now; a few clocks far off.
/// </summary>
public sealed class SyntheticReports(int devices, int days, int seed)
{
    private static readonly string[] Networks = ["csj", "gdt", "kuaishou", "baidu", "sigmob"];
    private static readonly string[] Brands = ["HUAWEI", "Xiaomi", "OPPO", "vivo", "HONOR", "samsung", "OnePlus", "realme", "Meizu", "ZTE", "Lenovo", "nubia"];
    private static readonly string[] Apps = ["消消乐", "Match Three", "宝石迷阵"];
    private static readonly string[] Channels = ["huawei", "xiaomi", "oppo", "vivo", "tencent", "baidu", "official", "douyin"];

    private readonly Random _random = new(seed);
    /// <summary>
    /// Read once, so a long load does not shift the span the arrivals are spread over.
    /// </summary>
    private readonly long _nowMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public long nowMs => _nowMs;

    /// <summary>
    /// Padding keeps ids below a million at ten characters and in number order as text: 42 gives
    /// "dev-000042".
    /// </summary>
    public static string DeviceId(int n) => "dev-" + n.ToString("000000", CultureInfo.InvariantCulture);

    public StoredReport Next()
    {
        // Device 13, for example, is always "Xiaomi" (13 % 12 = 1), "Match Three" (13 % 3 = 1) and
        // channel "baidu" (13 % 8 = 5), at 480 minutes.
        int device = _random.Next(devices);
        int placement = _random.Next(20);
        // Twenty placements over five networks give each network four: placement 7 belongs to
        // "kuaishou" (7 % 5 = 2).
        string network = Networks[placement % Networks.Length];
        // Most devices run on China's clock, some on others.
        long offsetMinutes = device % 10 == 0 ? -300 : device % 10 == 1 ? 60 : 480;
        long receivedMs = _nowMs - (long)(_random.NextDouble() * days * 86_400_000L);
        bool skewed = _random.Next(1000) == 0;
        // The device's own clock reading: arrival in UTC plus its offset. About one report in a
        // thousand gets 576,000 minutes instead, 400 days ahead.
        DateTime deviceTime = DateTime.UnixEpoch.AddMilliseconds(receivedMs).AddMinutes(skewed ? 60 * 24 * 400 : offsetMinutes);
        decimal ecpm = Math.Round((decimal)(_random.NextDouble() * 60 + 0.5), 2);
        int channel = device % Channels.Length;
        // The values carry no names, so their order is their meaning and must not change.
        string[] values =
        [
            ecpm.ToString("0.00", CultureInfo.InvariantCulture), "success", DeviceId(device), "ad-" + placement.ToString("00", CultureInfo.InvariantCulture),
            "user-" + device, Channels[channel], Channels[channel] + "-" + (device % 3), Apps[device % Apps.Length], network,
            placement % 4 == 0 ? "interstitial" : "instenctive_ad", Brands[device % Brands.Length], Brands[device % Brands.Length] + " model " + (device % 7),
            "", deviceTime.ToString(ReportFields.TimeFormat, CultureInfo.InvariantCulture),
        ];
        string localDay = deviceTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        // A skewed report takes its operator day from the UTC arrival, as its device day lies 400
        // days ahead. Otherwise the device's day serves: 20:00 UTC at 480 minutes is 04:00 the
        // next day.
        return new StoredReport(values, receivedMs, localDay, deviceTime.ToString("yyyy-MM", CultureInfo.InvariantCulture), (double)ecpm, skewed ? 60 * 24 * 400 : offsetMinutes)
        {
            operatorDay = skewed ? DateTime.UnixEpoch.AddMilliseconds(receivedMs).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : localDay,
            clockSkewed = skewed,
        };
    }
}
