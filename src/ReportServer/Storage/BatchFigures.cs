using Match3.ReportServer.Reports;

namespace Match3.ReportServer.Storage;

/// <summary>The reports, impressions' revenue in millionths (eCPM / 1000) and skewed clocks of some reports, added up.</summary>
public record struct FigureSums(long reports, long revenueMicros, long skewed)
{
    public readonly FigureSums Plus(StoredReport report, long revenueMicros) =>
        new(reports + 1, this.revenueMicros + revenueMicros, skewed + (report.clockSkewed ? 1 : 0));
}

/// <summary>A device's figures of a batch, with the values of its last report in it.</summary>
public record struct DeviceSums(long reports, long revenueMicros, long lastReceivedMs, string phoneBrand, string phoneType, string appName, string channel);

/// <summary>
/// What one batch adds to the console's running figures, added up in memory before it reaches the
/// database: one row per hour, dimension value and network; one per device; one per device and
/// local day. Keys come sorted, so parallel writers that share a device lock its rows in the same
/// order and never wait on each other in a circle.
/// </summary>
public sealed class BatchFigures
{
    public const long MillisecondsPerHour = 3_600_000;

    /// <summary>
    /// The value that holds the figures of a dimension's values past an hour's bound of distinct
    /// values (and the network that holds those of networks past it): the totals stay exact
    /// however many distinct values clients send.
    /// </summary>
    public const string OtherValue = "(other)";

    public SortedDictionary<(int dimension, string value, string network, long hour), FigureSums> hours { get; } = new(KeyOrder.Instance);

    public SortedDictionary<string, DeviceSums> devices { get; } = new(StringComparer.Ordinal);

    public SortedDictionary<(string device, string day), FigureSums> deviceDays { get; } = new(DeviceDayOrder.Instance);

    /// <summary>The figures of the reports marked stored (one passed over under its idempotency key adds nothing).</summary>
    public static BatchFigures Of(IReadOnlyList<StoredReport> reports, IReadOnlyList<bool> stored, double maxEcpm)
    {
        var figures = new BatchFigures();
        int deviceIndex = Array.IndexOf(ReportFields.Keys, "deviceId");
        int brandIndex = Array.IndexOf(ReportFields.Keys, "phoneBrand");
        int typeIndex = Array.IndexOf(ReportFields.Keys, "phoneType");
        int appIndex = Array.IndexOf(ReportFields.Keys, "appName");
        int channelIndex = Array.IndexOf(ReportFields.Keys, "channel");
        for (int i = 0; i < reports.Count; i++)
        {
            if (!stored[i])
                continue;
            StoredReport report = reports[i];
            long revenue = RevenueMicros(report.ecpmValue, maxEcpm);
            long hour = HourOf(report.receivedMs);
            string network = report.values[ConsoleDimension.All[0].valueIndex];
            foreach (ConsoleDimension dimension in ConsoleDimension.All)
            {
                string value = dimension.code == ConsoleDimension.NetworkCode ? string.Empty : report.values[dimension.valueIndex];
                var key = (dimension.code, value, network, hour);
                figures.hours.TryGetValue(key, out FigureSums sums);
                figures.hours[key] = sums.Plus(report, revenue);
            }
            string device = report.values[deviceIndex];
            figures.devices.TryGetValue(device, out DeviceSums d);
            figures.devices[device] = new DeviceSums(
                d.reports + 1, d.revenueMicros + revenue, Math.Max(d.reports == 0 ? long.MinValue : d.lastReceivedMs, report.receivedMs),
                report.values[brandIndex], report.values[typeIndex], report.values[appIndex], report.values[channelIndex]);
            var dayKey = (device, report.localDay);
            figures.deviceDays.TryGetValue(dayKey, out FigureSums day);
            figures.deviceDays[dayKey] = day.Plus(report, revenue);
        }
        return figures;
    }

    /// <summary>Adds the figures of a later batch: sums add up, a device keeps the later batch's values.</summary>
    public void Add(BatchFigures later)
    {
        foreach (var (key, sums) in later.hours)
        {
            hours.TryGetValue(key, out FigureSums mine);
            hours[key] = new FigureSums(mine.reports + sums.reports, mine.revenueMicros + sums.revenueMicros, mine.skewed + sums.skewed);
        }
        foreach (var (device, sums) in later.devices)
            devices[device] = devices.TryGetValue(device, out DeviceSums mine)
                ? sums with { reports = mine.reports + sums.reports, revenueMicros = mine.revenueMicros + sums.revenueMicros, lastReceivedMs = Math.Max(mine.lastReceivedMs, sums.lastReceivedMs) }
                : sums;
        foreach (var (key, sums) in later.deviceDays)
        {
            deviceDays.TryGetValue(key, out FigureSums mine);
            deviceDays[key] = new FigureSums(mine.reports + sums.reports, mine.revenueMicros + sums.revenueMicros, mine.skewed + sums.skewed);
        }
    }

    /// <summary>No figures at all.</summary>
    public bool isEmpty => hours.Count == 0 && devices.Count == 0 && deviceDays.Count == 0;

    /// <summary>eCPM / 1000 in millionths; a value outside 0 to the bound (which no new report carries) counts as nothing.</summary>
    public static long RevenueMicros(double ecpm, double maxEcpm) =>
        double.IsFinite(ecpm) && ecpm >= 0 && ecpm <= maxEcpm ? (long)Math.Round(ecpm * 1000) : 0;

    /// <summary>The UTC hour of an arrival, counted from 1970; floor, so an instant before 1970 keeps its own hour.</summary>
    public static long HourOf(long receivedMs) => Math.DivRem(receivedMs, MillisecondsPerHour, out long rest) - (rest < 0 ? 1 : 0);

    /// <summary>The UTC day of an hour, counted from 1970; floor, as <see cref="HourOf"/>.</summary>
    public static long DayOf(long hour) => Math.DivRem(hour, 24, out long rest) - (rest < 0 ? 1 : 0);

    private sealed class KeyOrder : IComparer<(int dimension, string value, string network, long hour)>
    {
        public static readonly KeyOrder Instance = new();

        public int Compare((int dimension, string value, string network, long hour) a, (int dimension, string value, string network, long hour) b)
        {
            int c = a.dimension.CompareTo(b.dimension);
            if (c == 0)
                c = string.CompareOrdinal(a.value, b.value);
            if (c == 0)
                c = string.CompareOrdinal(a.network, b.network);
            return c != 0 ? c : a.hour.CompareTo(b.hour);
        }
    }

    private sealed class DeviceDayOrder : IComparer<(string device, string day)>
    {
        public static readonly DeviceDayOrder Instance = new();

        public int Compare((string device, string day) a, (string device, string day) b)
        {
            int c = string.CompareOrdinal(a.device, b.device);
            return c != 0 ? c : string.CompareOrdinal(a.day, b.day);
        }
    }
}
