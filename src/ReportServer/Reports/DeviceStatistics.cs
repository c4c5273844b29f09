using System.Globalization;
using Match3.ReportServer.Storage;

namespace Match3.ReportServer.Reports;

/// <summary>A device's figures, as the game stores them: the five keys of the statistics answer.</summary>
public sealed record DeviceFigures(string deviceId, float todayVideo, float monthVideo, float monthTotal, string phoneType);

/// <summary>
/// Counts a device's videos by its own calendar. Its reports tell its local time; the latest one
/// also tells how far its clock runs from UTC, which places "today" for the device at the
/// moment of asking, even when it has not reported yet today.
/// </summary>
public sealed class DeviceStatistics(IReportStore store, TimeProvider clock)
{
    public async Task<DeviceFigures> ForDeviceAsync(string deviceId, CancellationToken cancel = default)
    {
        var latest = await store.LatestOfDeviceAsync(deviceId, cancel);
        if (latest is not { } last)
            return new DeviceFigures(deviceId, 0, 0, 0, string.Empty);
        DateTime deviceNow = DeviceNow(last.offsetMinutes);
        var (day, month, ecpm) = await store.CountAsync(
            deviceId,
            deviceNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            deviceNow.ToString("yyyy-MM", CultureInfo.InvariantCulture),
            cancel);
        return new DeviceFigures(deviceId, day, month, TotalOf(ecpm), last.phoneType);
    }

    // The sums leave out values out of range, so this only guards the answer itself: a figure that
    // is no finite float would end the JSON writer's work with an exception.
    private static float TotalOf(double ecpm) =>
        double.IsFinite(ecpm) && ecpm >= 0 ? (float)Math.Round(Math.Min(ecpm, float.MaxValue), 2) : 0;

    private DateTime DeviceNow(long offsetMinutes)
    {
        DateTime utc = clock.GetUtcNow().UtcDateTime;
        long ticks = utc.Ticks + offsetMinutes * TimeSpan.TicksPerMinute;
        // A device clock set far outside the calendar counts as UTC.
        return ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks ? utc : new DateTime(ticks);
    }
}
