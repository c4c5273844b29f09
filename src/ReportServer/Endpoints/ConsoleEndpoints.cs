/*
 * Adds the console's GET routes to the group it is given: JSON answers for figures, devices, one
 * device and reports, and CSV exports of the same data. Apart from the zone list, a handler first
 * has Query or DeviceQuery check its parameters; they fill their out values or hand back a 400,
 * which the handler returns before asking the store. Long lists go by cursor: a full page carries
 * a "next" text that the client sends back for the following page, and the device and report
 * exports walk the same store methods in larger slices. Handlers keep nothing between requests;
 * they share only the store, the figures and the clock.
 */
using System.Buffers.Text;
using System.Globalization;
using System.Text;
using Match3.ReportServer.Operator;
using Match3.ReportServer.Reports;
using Match3.ReportServer.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Match3.ReportServer.Endpoints;

/// <summary>
/// The console's figures and lists as JSON, and every table as CSV, under the operator's routes
/// (so behind the operator's password and rate). A bad parameter is a 400 with its reason.
/// </summary>
public static class ConsoleEndpoints
{
    /// <summary>
    /// Rows in a page when the client names no limit; the report lists have no limit parameter and
    /// use this size throughout.
    /// </summary>
    public const int PageRows = 50;
    private const int MaxPageRows = 500;
    /// <summary>
    /// Rows asked of the store at a time by an export. The loops take a slice shorter than this as
    /// the last one, so the number asked for and the number compared must stay the same.
    /// </summary>
    private const int ExportSlice = 1000;

    public static void Map(RouteGroupBuilder group, IConsoleStore store, TimeProvider clock)
    {
        var figures = new ConsoleFigures(store);

        // UTC is put in by hand in case the system's list lacks that id, and Distinct drops it
        // again where the list has it. Ordinal order does not depend on the server's culture.
        group.MapGet("/api/zones", () => TypedResults.Json(
            TimeZoneInfo.GetSystemTimeZones().Select(z => z.Id).Prepend("UTC").Distinct().Order(StringComparer.Ordinal).ToArray(), ConsoleJson.Answers.StringArray));

        group.MapGet("/api/figures", async Task<IResult> (HttpContext context) =>
        {
            if (!Query(context, clock, out ZoneDays? range, out ConsoleFilter? filter, out IResult? refusal))
                return refusal;
            return TypedResults.Json(await figures.OverviewAsync(range, filter, context.RequestAborted), ConsoleJson.Answers.FiguresAnswer);
        });

        group.MapGet("/api/devices", async Task<IResult> (HttpContext context) =>
        {
            if (!DeviceQuery(context, clock, out string prefix, out DeviceOrder order, out DeviceCursor? after, out int limit, out IResult? refusal))
                return refusal;
            // DeviceQuery has already refused an unknown zone, so the fallback to UTC in ZoneOf
            // only serves a query without one.
            TimeZoneInfo zone = ZoneOf(context);
            IReadOnlyList<DeviceTotals> rows = await store.DevicesAsync(prefix, order, after, limit, context.RequestAborted);
            // Only a full page gets a cursor. When exactly 50 devices exist and the limit is 50,
            // the cursor leads to one empty page, whose own next is null. With a prefix the cursor
            // is made for device id order: its sort value is 0 and the id alone marks the place.
            string? next = rows.Count == limit ? DeviceCursorText(rows[^1], prefix.Length > 0 ? DeviceOrder.DeviceId : order) : null;
            return TypedResults.Json(new Page<DeviceLine>(zone.Id, [.. rows.Select(d => Line(d, zone))], next), ConsoleJson.Answers.PageDeviceLine);
        });

        group.MapGet("/api/device", async Task<IResult> (HttpContext context) =>
        {
            // The filter is dropped: dim and value are still checked, but one device's figures are
            // not narrowed by them.
            if (!Query(context, clock, out ZoneDays? range, out _, out IResult? refusal))
                return refusal;
            string id = context.Request.Query["id"].ToString();
            if (id.Length is 0 or > 256)
                return Refuse(context, "id is missing or too long.", clock);
            // An absent cursor is valid and leaves after null, which asks for the first page.
            if (!DeviceReportCursorOf(context.Request.Query["after"].ToString(), out DeviceReportCursor? after))
                return Refuse(context, "after is not a cursor of this list.", clock);
            DeviceTotals? device = await store.DeviceAsync(id, context.RequestAborted);
            if (device is null)
                return Answers.Refuse(context, 404, "No such device.", clock);
            // Keyed by the day's text, so the lookup below finds a day only if the store writes it
            // as ConsoleFigures.Day does. ToDictionary throws on a repeated key, so the store must
            // return one row per day.
            var days = (await store.DeviceDaysAsync(id, ConsoleFigures.Day(range.from), ConsoleFigures.Day(range.to), context.RequestAborted))
                .ToDictionary(d => d.day);
            // The range bounds the days above but not this list, which pages through the device's
            // reports by cursor alone. The cursor text is the last report's local day, a newline
            // and its number, the order in which DeviceReportCursorOf splits it.
            IReadOnlyList<NumberedReport> reports = await store.DeviceReportsAsync(id, after, PageRows, context.RequestAborted);
            string? next = reports.Count == PageRows ? Encode($"{reports[^1].report.localDay}\n{reports[^1].id}") : null;
            // Walks the range rather than the store's rows, so a day without reports still gets an
            // entry, with zeros, and the series has no gaps. The figures about active devices are
            // null because they mean nothing for a single device.
            return TypedResults.Json(new DeviceAnswer(range.zone.Id, Line(device, range.zone),
                [.. range.Days().Select(day => days.TryGetValue(ConsoleFigures.Day(day), out DeviceDay? d)
                    ? new DayFigures(d.day, d.reports, ConsoleFigures.Round(d.revenue), ConsoleFigures.Ecpm(d.revenue, d.reports), null, null, 0)
                    : new DayFigures(ConsoleFigures.Day(day), 0, 0, 0, null, null, 0))],
                [.. reports.Select(r => Line(r, range.zone))], next), ConsoleJson.Answers.DeviceAnswer);
        });

        group.MapGet("/api/reports", async Task<IResult> (HttpContext context) =>
        {
            if (!Query(context, clock, out ZoneDays? range, out ConsoleFilter? filter, out IResult? refusal))
                return refusal;
            string before = context.Request.Query["before"].ToString();
            // Without a before parameter the walk starts above any possible report number.
            long beforeId = long.MaxValue;
            // NumberStyles.None takes digits only, so a sign, a space or a separator is refused,
            // and so is 0.
            if (before.Length > 0 && (!long.TryParse(before, NumberStyles.None, CultureInfo.InvariantCulture, out beforeId) || beforeId <= 0))
                return Refuse(context, "before is not a report number.", clock);
            // The range is not passed on: rows are chosen by number and filter, and the range only
            // supplies the zone in which times are written.
            IReadOnlyList<NumberedReport> rows = await store.ReportsAsync(beforeId, filter, PageRows, context.RequestAborted);
            string? next = rows.Count == PageRows ? rows[^1].id.ToString(CultureInfo.InvariantCulture) : null;
            return TypedResults.Json(new Page<ReportLine>(range.zone.Id, [.. rows.Select(r => Line(r, range.zone))], next), ConsoleJson.Answers.PageReportLine);
        });

        MapExports(group, store, figures, clock);
    }

    /// <summary>
    /// Parameters are checked before Csv is called, because a refusal needs its own status and that
    /// is fixed once the stream has begun. Days and breakdowns are loaded whole first; devices and
    /// reports are read slice by slice while the answer is being written, so memory holds one slice
    /// and not the table.
    /// </summary>
    private static void MapExports(RouteGroupBuilder group, IConsoleStore store, ConsoleFigures figures, TimeProvider clock)
    {
        group.MapGet("/api/export/days.csv", async Task<IResult> (HttpContext context) =>
        {
            if (!Query(context, clock, out ZoneDays? range, out ConsoleFilter? filter, out IResult? refusal))
                return refusal;
            // With an id, the device's own days.
            string device = context.Request.Query["id"].ToString();
            // For one device the filter is not applied, and days for which the store has no row
            // are left out instead of being filled with zeros as /api/device does.
            IReadOnlyList<DayFigures> days = device.Length == 0
                ? await figures.DaysAsync(range, filter, context.RequestAborted)
                : [.. (await store.DeviceDaysAsync(device, ConsoleFigures.Day(range.from), ConsoleFigures.Day(range.to), context.RequestAborted))
                    .Select(d => new DayFigures(d.day, d.reports, ConsoleFigures.Round(d.revenue), ConsoleFigures.Ecpm(d.revenue, d.reports), null, null, 0))];
            return Csv(context, "days", async csv =>
            {
                await csv.RowAsync($"day ({range.zone.Id})", "impressions", "revenue", "ecpm", "active devices", "impressions per active device", "skewed clock");
                // A null figure becomes an empty cell, which keeps "not counted" apart from a real
                // 0.
                foreach (DayFigures d in days)
                    await csv.RowAsync(d.day, Number(d.impressions), Number(d.revenue), Number(d.ecpm), d.activeDevices is { } a ? Number(a) : "", d.perDevice is { } p ? Number(p) : "", Number(d.skewed));
            });
        });

        group.MapGet("/api/export/breakdown.csv", async Task<IResult> (HttpContext context) =>
        {
            if (!Query(context, clock, out ZoneDays? range, out ConsoleFilter? filter, out IResult? refusal))
                return refusal;
            // This dimension is what the rows are split by; the dim and value that Query reads
            // narrow which reports are counted. Both can be given together.
            if (ConsoleDimension.Named(context.Request.Query["dimension"]) is not { } dimension)
                return Refuse(context, "dimension is not one of " + string.Join(", ", ConsoleDimension.All.Select(d => d.name)) + ".", clock);
            Breakdown breakdown = await figures.BreakdownAsync(dimension, range, filter, context.RequestAborted);
            return Csv(context, dimension.name, async csv =>
            {
                await csv.RowAsync(dimension.reportKey, "impressions", "revenue", "ecpm", "skewed clock");
                foreach (ValueRow r in breakdown.rows)
                    await csv.RowAsync(r.value, Number(r.impressions), Number(r.revenue), Number(r.ecpm), Number(r.skewed));
            });
        });

        group.MapGet("/api/export/devices.csv", IResult (HttpContext context) =>
        {
            // The cursor and limit are checked but not used: an export begins at the first device
            // and runs to the last.
            if (!DeviceQuery(context, clock, out string prefix, out DeviceOrder order, out _, out _, out IResult? refusal))
                return refusal;
            TimeZoneInfo zone = ZoneOf(context);
            return Csv(context, "devices", async csv =>
            {
                await csv.RowAsync("deviceId", "impressions", "revenue", $"last report ({zone.Id})", "phoneBrand", "phoneType", "appName", "channel");
                DeviceCursor? after = null;
                // A prefix forces device id order, so that the order asked of the store and the
                // sort value put in the cursor below agree from slice to slice.
                DeviceOrder used = prefix.Length > 0 ? DeviceOrder.DeviceId : order;
                while (true)
                {
                    IReadOnlyList<DeviceTotals> rows = await store.DevicesAsync(prefix, used, after, ExportSlice, context.RequestAborted);
                    foreach (DeviceTotals d in rows)
                        await csv.RowAsync(d.deviceId, Number(d.reports), Number(ConsoleFigures.Round(d.revenue)), ZoneDays.Text(d.lastReceivedMs, zone), d.phoneBrand, d.phoneType, d.appName, d.channel);
                    // With 2,500 devices the slices are 1,000, 1,000 and 500, and the third ends
                    // the loop. With exactly 2,000 the third is empty and ends it too, so the last
                    // row read below always exists.
                    if (rows.Count < ExportSlice)
                        break;
                    after = new DeviceCursor(SortValue(rows[^1], used), rows[^1].deviceId);
                }
            });
        });

        group.MapGet("/api/export/reports.csv", IResult (HttpContext context) =>
        {
            if (!Query(context, clock, out ZoneDays? range, out ConsoleFilter? filter, out IResult? refusal))
                return refusal;
            string device = context.Request.Query["id"].ToString();
            return Csv(context, "reports", async csv =>
            {
                // The heading is the arrival time followed by the report's keys; each row below
                // puts the report's values after the time, so values must keep the order of
                // ReportFields.Keys.
                await csv.RowAsync([$"received ({range.zone.Id})", .. ReportFields.Keys]);
                long before = long.MaxValue;
                // Two positions are kept, but a run uses only one: after for a single device,
                // before for all reports.
                DeviceReportCursor? after = null;
                while (true)
                {
                    // With an id the filter is not applied; the device alone chooses the rows.
                    IReadOnlyList<NumberedReport> rows = device.Length > 0
                        ? await store.DeviceReportsAsync(device, after, ExportSlice, context.RequestAborted)
                        : await store.ReportsAsync(before, filter, ExportSlice, context.RequestAborted);
                    foreach (NumberedReport r in rows)
                    {
                        // The reports received on the range's days, in the zone.
                        string received = ZoneDays.Text(r.report.receivedMs, range.zone);
                        // The first ten characters are compared as text, both ends included, which
                        // works only while ZoneDays.Text starts with a day written as
                        // ConsoleFigures.Day writes it, year first and padded with zeros. A
                        // shorter text has no day to compare: its row is left out, and the length
                        // test also keeps the slicing from throwing.
                        if (received.Length >= 10 && string.CompareOrdinal(received[..10], ConsoleFigures.Day(range.from)) >= 0 && string.CompareOrdinal(received[..10], ConsoleFigures.Day(range.to)) <= 0)
                            await csv.RowAsync([received, .. r.report.values]);
                    }
                    // Must come before the lines below: it also catches an empty slice, for which
                    // All would be true and the last row would not exist.
                    if (rows.Count < ExportSlice)
                        break;
                    // Reports are numbered as they arrive: a whole slice from before the range ends the walk back.
                    if (device.Length == 0 && rows.All(r => r.report.receivedMs < range.fromHour * BatchFigures.MillisecondsPerHour))
                        break;
                    before = rows[^1].id;
                    after = new DeviceReportCursor(rows[^1].report.localDay, rows[^1].id);
                }
            });
        });
    }

    /// <summary>
    /// Sends what the callback writes as a download. The callback runs while the body is being
    /// sent, so an exception in it can no longer change the status to an error. The name goes into
    /// the quoted header as it is, so callers pass a fixed word or a dimension's name, never text
    /// from the query.
    /// </summary>
    private static IResult Csv(HttpContext context, string name, Func<CsvWriter, Task> write)
    {
        context.Response.Headers.ContentDisposition = $"attachment; filename=\"{name}.csv\"";
        return Results.Stream(async stream =>
        {
            await using var csv = new CsvWriter(stream);
            await write(csv);
        }, "text/csv; charset=utf-8");
    }

    /// <summary>The range, zone and filter of the query.</summary>
    private static bool Query(HttpContext context, TimeProvider clock, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ZoneDays? range, out ConsoleFilter? filter, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out IResult? refusal)
    {
        IQueryCollection query = context.Request.Query;
        filter = null;
        refusal = null;
        // Comes first because ToString joins repeated values with a comma: dim=a&dim=b would
        // otherwise be read as the single name "a,b".
        if (query.Any(q => q.Value.Count > 1))
        {
            range = null;
            refusal = Refuse(context, "A query parameter is given more than once.", clock);
            return false;
        }
        // The clock's present time is passed along with the texts; a null range means they were
        // refused, and problem then holds the reason for the 400.
        range = ZoneDays.From(query["from"], query["to"], query["zone"], clock.GetUtcNow(), out string problem);
        if (range is null)
        {
            refusal = Refuse(context, problem, clock);
            return false;
        }
        string dimensionName = query["dim"].ToString();
        // Without dim the filter stays null and a lone value is ignored. With dim, an empty or
        // missing value is accepted and filters on the empty text.
        if (dimensionName.Length > 0)
        {
            ConsoleDimension? dimension = ConsoleDimension.Named(dimensionName);
            string value = query["value"].ToString();
            if (dimension is null || value.Length > 256)
            {
                refusal = Refuse(context, "dim is not one of " + string.Join(", ", ConsoleDimension.All.Select(d => d.name)) + ", or value is too long.", clock);
                return false;
            }
            filter = new ConsoleFilter(dimension, value);
        }
        return true;
    }

    /// <summary>
    /// The device lists' counterpart of Query, with no day range. On false the refusal is set and
    /// the other out values must not be used.
    /// </summary>
    private static bool DeviceQuery(HttpContext context, TimeProvider clock, out string prefix, out DeviceOrder order, out DeviceCursor? after, out int limit, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out IResult? refusal)
    {
        IQueryCollection query = context.Request.Query;
        prefix = query["prefix"].ToString();
        after = null;
        limit = PageRows;
        refusal = null;
        // An unknown word becomes -1, which no member is expected to have, so that Enum.IsDefined
        // can report it in its turn below.
        order = query["sort"].ToString() switch
        {
            "" or "last" => DeviceOrder.LastReport,
            "impressions" => DeviceOrder.Impressions,
            "revenue" => DeviceOrder.Revenue,
            "id" => DeviceOrder.DeviceId,
            _ => (DeviceOrder)(-1),
        };
        // The tests run in order and the first failure gives the reason. They also do the parsing:
        // limit and after get their values here, so moving or skipping a test changes what the
        // caller receives. An absent limit is not parsed and stays at 50; 0 and 501 are refused.
        string problem =
            query.Any(q => q.Value.Count > 1) ? "A query parameter is given more than once." :
            prefix.Length > 256 ? "prefix is too long." :
            !Enum.IsDefined(order) ? "sort is not one of last, impressions, revenue, id." :
            query["limit"].ToString() is { Length: > 0 } l && (!int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit is < 1 or > MaxPageRows) ? $"limit is not a number from 1 to {MaxPageRows}." :
            !DeviceCursorOf(query["after"].ToString(), out after) ? "after is not a cursor of this list." :
            !ZoneDays.TryZone(query["zone"].ToString() is { Length: > 0 } z ? z : "UTC", out _) ? "zone is not a known time zone." :
            string.Empty;
        if (problem.Length == 0)
            return true;
        refusal = Refuse(context, problem, clock);
        return false;
    }

    /// <summary>
    /// Takes UTC for a missing zone and also for an unknown one, so it reports no error itself;
    /// callers check the query with DeviceQuery first.
    /// </summary>
    private static TimeZoneInfo ZoneOf(HttpContext context) =>
        ZoneDays.TryZone(context.Request.Query["zone"].ToString() is { Length: > 0 } z ? z : "UTC", out TimeZoneInfo zone) ? zone : TimeZoneInfo.Utc;

    private static IResult Refuse(HttpContext context, string reason, TimeProvider clock) => Answers.Refuse(context, 400, reason, clock);

    /// <summary>
    /// Revenue is rounded for reading only; cursors are made from the unrounded total through
    /// SortValue.
    /// </summary>
    private static DeviceLine Line(DeviceTotals d, TimeZoneInfo zone) =>
        new(d.deviceId, d.reports, ConsoleFigures.Round(d.revenue), ZoneDays.Text(d.lastReceivedMs, zone), d.phoneBrand, d.phoneType, d.appName, d.channel);

    private static ReportLine Line(NumberedReport r, TimeZoneInfo zone)
    {
        StoredReport s = r.report;
        return new ReportLine(r.id, ZoneDays.Text(s.receivedMs, zone), s.Value("deviceId"), s.Value("ecpm"), s.Value("adId"), s.Value("appPlatform"),
            s.Value("channel"), s.Value("sonChannel"), s.Value("appName"), s.Value("adType"), s.Value("phoneBrand"), s.Value("startTime"), s.clockSkewed);
    }

    /// <summary>
    /// The number a cursor carries for the row's place in the order; it has to equal what the store
    /// sorts by. Revenue is counted in whole millionths, so 1.2345678 becomes 1234567 with the rest
    /// cut off. Device id order needs no number and gives 0.
    /// </summary>
    private static long SortValue(DeviceTotals d, DeviceOrder order) => order switch
    {
        DeviceOrder.Impressions => d.reports,
        DeviceOrder.Revenue => (long)(d.revenue * 1_000_000m),
        DeviceOrder.LastReport => d.lastReceivedMs,
        _ => 0,
    };

    /// <summary>
    /// A device "a1" with 12 reports, sorted by impressions, gives "12", a newline and "a1",
    /// encoded as MTIKYTE.
    /// </summary>
    private static string DeviceCursorText(DeviceTotals last, DeviceOrder order) =>
        Encode(SortValue(last, order).ToString(CultureInfo.InvariantCulture) + "\n" + last.deviceId);

    /// <summary>
    /// Reads back what DeviceCursorText wrote. Empty text is true with a null cursor, the first
    /// page; false means malformed text. The cursor does not name its order, so a client has to
    /// send it with the same sort and prefix.
    /// </summary>
    private static bool DeviceCursorOf(string text, out DeviceCursor? cursor)
    {
        cursor = null;
        if (text.Length == 0)
            return true;
        // Splits at the first newline only, so a device id that itself holds one stays whole. A
        // leading sign is allowed because a sort value can be negative.
        if (Decode(text) is not { } decoded || decoded.Split('\n', 2) is not [string key, string device]
            || !long.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
            return false;
        cursor = new DeviceCursor(value, device);
        return true;
    }

    private static bool DeviceReportCursorOf(string text, out DeviceReportCursor? cursor)
    {
        cursor = null;
        if (text.Length == 0)
            return true;
        // The number may hold digits only; the day is taken as the text stands.
        if (Decode(text) is not { } decoded || decoded.Split('\n', 2) is not [string day, string id]
            || !long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out long number))
            return false;
        cursor = new DeviceReportCursor(day, number);
        return true;
    }

    /// <summary>
    /// The URL form of Base64 lets the newline and any character of an id travel in a query without
    /// further escaping.
    /// </summary>
    private static string Encode(string text) => Base64Url.EncodeToString(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Returns null for text that is too long or not Base64, which callers turn into a 400. Bytes
    /// that are not valid UTF-8 do not fail; they decode to replacement characters.
    /// </summary>
    private static string? Decode(string text)
    {
        if (text.Length > 1024)
            return null;
        try
        {
            return Encoding.UTF8.GetString(Base64Url.DecodeFromChars(text));
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture keeps the decimal sign a point; a comma from the server's culture
    /// would clash with the CSV separator.
    /// </summary>
    private static string Number(decimal value) => value.ToString(CultureInfo.InvariantCulture);
}
