using Match3.ReportServer.Storage;

namespace Match3.ReportServer.Operator;

/// <summary>The console's figures per day and per value, put together from the store's running figures.</summary>
public sealed class ConsoleFigures(IConsoleStore store)
{
    public const int BreakdownRows = 500;

    public async Task<FiguresAnswer> OverviewAsync(ZoneDays range, ConsoleFilter? filter, CancellationToken cancel)
    {
        IReadOnlyList<DayFigures> days = await DaysAsync(range, filter, cancel);
        var breakdowns = new List<Breakdown>();
        foreach (ConsoleDimension dimension in ConsoleDimension.All)
            breakdowns.Add(await BreakdownAsync(dimension, range, filter, cancel));
        return new FiguresAnswer(range.zone.Id, Day(range.from), Day(range.to), filter?.dimension.name, filter?.value, days, Total(days), breakdowns);
    }

    /// <summary>Every day of the range, those without reports as zeros; devices seen only without a filter.</summary>
    public async Task<IReadOnlyList<DayFigures>> DaysAsync(ZoneDays range, ConsoleFilter? filter, CancellationToken cancel)
    {
        var sums = new Dictionary<DateOnly, (long reports, decimal revenue, long skewed)>();
        foreach (HourFigures hour in await store.HoursAsync(range.fromHour, range.toHour, filter, cancel))
        {
            if (range.DayOfHour(hour.hour) is not { } day)
                continue;
            var s = sums.GetValueOrDefault(day);
            sums[day] = (s.reports + hour.reports, s.revenue + hour.revenue, s.skewed + hour.skewed);
        }
        Dictionary<string, long>? active = null;
        if (filter is null)
            active = (await store.ActiveDaysAsync(Day(range.from), Day(range.to), cancel)).ToDictionary(a => a.day, a => a.devices);
        return [.. range.Days().Select(day =>
        {
            var s = sums.GetValueOrDefault(day);
            long? devices = active is null ? null : active.GetValueOrDefault(Day(day));
            return new DayFigures(Day(day), s.reports, Round(s.revenue), Ecpm(s.revenue, s.reports), devices, devices is > 0 ? Math.Round((decimal)s.reports / devices.Value, 2) : null, s.skewed);
        })];
    }

    public async Task<Breakdown> BreakdownAsync(ConsoleDimension dimension, ZoneDays range, ConsoleFilter? filter, CancellationToken cancel)
    {
        // The hours of the range's edges as the zone places them: whole hours of UTC.
        (long fromHour, long toHour) = HoursOf(range);
        IReadOnlyList<ValueFigures>? rows = await store.BreakdownAsync(dimension, fromHour, toHour, filter, BreakdownRows, cancel);
        return new Breakdown(dimension.name, dimension.label, rows is not null,
            rows is null ? [] : [.. rows.Select(r => new ValueRow(r.value, r.reports, Round(r.revenue), Ecpm(r.revenue, r.reports), r.skewed))]);
    }

    /// <summary>The hours from the first that begins in the range's first day to the last that begins in its last.</summary>
    public static (long fromHour, long toHour) HoursOf(ZoneDays range)
    {
        long from = range.fromHour, to = range.toHour;
        while (from < to && range.DayOfHour(from) is null)
            from++;
        while (to > from && range.DayOfHour(to - 1) is null)
            to--;
        return (from, to);
    }

    public static DayFigures Total(IReadOnlyList<DayFigures> days)
    {
        long reports = days.Sum(d => d.impressions);
        decimal revenue = days.Sum(d => d.revenue);
        return new DayFigures("total", reports, revenue, Ecpm(revenue, reports), null, null, days.Sum(d => d.skewed));
    }

    /// <summary>The average eCPM: revenue per thousand impressions.</summary>
    public static decimal Ecpm(decimal revenue, long reports) => reports == 0 ? 0 : Math.Round(revenue * 1000 / reports, 2);

    public static decimal Round(decimal revenue) => Math.Round(revenue, 6);

    public static string Day(DateOnly day) => day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
}
