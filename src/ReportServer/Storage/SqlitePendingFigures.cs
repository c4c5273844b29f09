using Match3.ReportServer.Reports;

namespace Match3.ReportServer.Storage;

/// <summary>
/// Console figures the SQLite writer has added up and not yet written: per hour key (within the
/// hours' bounds) and per device. In hash tables, as one writer needs no order of keys to lock in;
/// the rows are sorted once, when written.
/// </summary>
internal sealed class SqlitePendingFigures
{
    private static readonly int DeviceIndex = Array.IndexOf(ReportFields.Keys, "deviceId");
    private static readonly int BrandIndex = Array.IndexOf(ReportFields.Keys, "phoneBrand");
    private static readonly int TypeIndex = Array.IndexOf(ReportFields.Keys, "phoneType");
    private static readonly int AppIndex = Array.IndexOf(ReportFields.Keys, "appName");
    private static readonly int ChannelIndex = Array.IndexOf(ReportFields.Keys, "channel");
    private static readonly int NetworkIndex = ConsoleDimension.All[0].valueIndex;

    public Dictionary<(int dimension, string value, string network, long hour), FigureSums> hours { get; } = [];

    public Dictionary<string, DeviceSums> devices { get; } = new(StringComparer.Ordinal);

    public bool isEmpty => hours.Count == 0 && devices.Count == 0;

    public int keys => hours.Count + devices.Count;

    /// <summary>The figures of the reports marked stored, each hour key placed by the bound.</summary>
    public static SqlitePendingFigures Of(IReadOnlyList<StoredReport> reports, IReadOnlyList<bool> stored, double maxEcpm, SqliteFigureBound bound, SqliteFigureBound.IStoredKeys file)
    {
        var figures = new SqlitePendingFigures();
        for (int i = 0; i < reports.Count; i++)
        {
            if (!stored[i])
                continue;
            StoredReport report = reports[i];
            long revenue = BatchFigures.RevenueMicros(report.ecpmValue, maxEcpm);
            long skewed = report.clockSkewed ? 1 : 0;
            long hour = BatchFigures.HourOf(report.receivedMs);
            var networkKey = bound.Place((ConsoleDimension.NetworkCode, string.Empty, report.values[NetworkIndex], hour), file);
            figures.AddHour(networkKey, 1, revenue, skewed);
            foreach (ConsoleDimension dimension in ConsoleDimension.All)
            {
                if (dimension.code != ConsoleDimension.NetworkCode)
                    figures.AddHour(bound.Place((dimension.code, report.values[dimension.valueIndex], networkKey.network, hour), file), 1, revenue, skewed);
            }
            string device = report.values[DeviceIndex];
            figures.AddDevice(device, new DeviceSums(1, revenue, report.receivedMs,
                report.values[BrandIndex], report.values[TypeIndex], report.values[AppIndex], report.values[ChannelIndex]));
        }
        return figures;
    }

    /// <summary>Adds the figures of a later batch: sums add up, a device keeps the later batch's values.</summary>
    public void Add(SqlitePendingFigures later)
    {
        foreach (var (key, sums) in later.hours)
            AddHour(key, sums.reports, sums.revenueMicros, sums.skewed);
        foreach (var (device, sums) in later.devices)
            AddDevice(device, sums);
    }

    private void AddHour((int, string, string, long) key, long reports, long revenueMicros, long skewed)
    {
        ref FigureSums sums = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(hours, key, out _);
        sums = new FigureSums(sums.reports + reports, sums.revenueMicros + revenueMicros, sums.skewed + skewed);
    }

    private void AddDevice(string device, DeviceSums later)
    {
        ref DeviceSums sums = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(devices, device, out bool known);
        sums = known
            ? later with { reports = sums.reports + later.reports, revenueMicros = sums.revenueMicros + later.revenueMicros, lastReceivedMs = Math.Max(sums.lastReceivedMs, later.lastReceivedMs) }
            : later;
    }
}
