/*
 * Answers the operator console's queries with SQL text that the engines share, built per call from
 * fixed fragments and named parameters. Hours, breakdowns and device totals come from the running
 * tables figure_hours and devices, opened through OpenFiguresAsync so that an engine can bring the
 * figures up to date first; the remaining reads use OpenAsync. Each read opens its own connection,
 * fills a list or a single result and disposes of everything on return, so calls share no mutable
 * state. Rows are read by column position, which ties every SELECT list to the code that reads it.
 * Long lists are paged by a cursor taken from the last row seen, not by an offset.
 */
using System.Data.Common;
using Match3.ReportServer.Reports;

namespace Match3.ReportServer.Storage;

/// <summary>The console's reads, over the running figures that both engines keep in tables of the same names.</summary>
public abstract partial class SqlReportStore
{
    /// <summary>The sum of revenue in millionths that never overflows: an exact decimal, or a double on an engine without one.</summary>
    protected abstract string RevenueSum { get; }

    /// <summary>A device's day figures: columns day, reports, revenue (in currency units); parameters @device, @from, @to.</summary>
    protected abstract string DeviceDaysSql { get; }

    /// <summary>The hour of an arrival in milliseconds, rounded down (also before 1970), as SQL over the column.</summary>
    internal static string HourOfSql(string column) =>
        $"(({column} - CASE WHEN {column} < 0 THEN {BatchFigures.MillisecondsPerHour - 1} ELSE 0 END) / {BatchFigures.MillisecondsPerHour})";

    /// <summary>A report's revenue in millionths as SQL; an eCPM out of range (parameter @max) as nothing.</summary>
    internal const string RevenueOfSql = "CASE WHEN ecpm_value >= 0 AND ecpm_value <= @max THEN CAST(round(ecpm_value * 1000) AS BIGINT) ELSE 0 END";

    /// <summary>A connection for reading the running figures, once every stored report is in them.</summary>
    protected virtual Task<DbConnection> OpenFiguresAsync(CancellationToken cancel) => OpenAsync(cancel);

    /// <summary>
    /// The id comes last so that the positions ReadReport expects stay as they are;
    /// ReadNumberedAsync looks for it right after the key.
    /// </summary>
    protected static string ReportColumns => $"{AllColumns}, {KeyColumn}, id";

    /// <summary>
    /// The range takes fromHour and leaves out toHour: 10 to 13 covers hours 10, 11 and 12. An hour
    /// without rows is missing from the result, not returned as zero, so a caller drawing a series
    /// fills the gaps itself.
    /// </summary>
    public async Task<IReadOnlyList<HourFigures>> HoursAsync(long fromHour, long toHour, ConsoleFilter? filter, CancellationToken cancel = default)
    {
        // The network's rows hold the totals; another dimension's rows hold its value's figures.
        (int dimension, string value, string? network) = RowsOf(filter);
        // A report is counted once under each dimension, so the query has to hold to one
        // dimension; summing across them would count the same report several times. The network
        // test is added only for a network filter, otherwise the networks are added together.
        string sql =
            $"SELECT hour, SUM(reports), {RevenueSum}, SUM(skewed) FROM figure_hours " +
            "WHERE dimension = @dimension AND hour >= @from AND hour < @to AND value = @value" +
            (network is null ? string.Empty : " AND network = @network") +
            " GROUP BY hour ORDER BY hour";
        await using DbConnection connection = await OpenFiguresAsync(cancel);
        await using DbCommand command = Command(connection, sql, ("dimension", dimension), ("from", fromHour), ("to", toHour), ("value", value), ("network", network ?? string.Empty));
        var rows = new List<HourFigures>();
        await using DbDataReader reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
            rows.Add(new HourFigures(reader.GetInt64(0), Convert.ToInt64(reader.GetValue(1)), Money(reader.GetValue(2)), Convert.ToInt64(reader.GetValue(3))));
        return rows;
    }

    /// <summary>
    /// A row of figure_hours knows one dimension's value and the network, nothing more. A breakdown
    /// by one dimension filtered by another therefore works only when one of the two is the
    /// network, or both are the same; for any other pair the result is null, which differs from an
    /// empty list (no reports in the range).
    /// </summary>
    public virtual async Task<IReadOnlyList<ValueFigures>?> BreakdownAsync(ConsoleDimension dimension, long fromHour, long toHour, ConsoleFilter? filter, int limit, CancellationToken cancel = default)
    {
        // The network dimension's own rows have an empty value and keep the name in the network
        // column, so that column is the one to select and group by.
        bool byNetwork = dimension.code == ConsoleDimension.NetworkCode;
        string sql;
        var parameters = new List<(string, object)> { ("from", fromHour), ("to", toHour), ("limit", limit) };
        if (filter is null || filter.dimension.code == ConsoleDimension.NetworkCode)
        {
            // The dimension's rows, of one network when filtered by it.
            sql = $"SELECT {(byNetwork ? "network" : "value")}, SUM(reports), {RevenueSum}, SUM(skewed) FROM figure_hours " +
                "WHERE dimension = @dimension AND hour >= @from AND hour < @to" + (filter is null ? string.Empty : " AND network = @network") +
                $" GROUP BY {(byNetwork ? "network" : "value")}";
            parameters.Add(("dimension", dimension.code));
            parameters.Add(("network", filter?.value ?? string.Empty));
        }
        else if (byNetwork || filter.dimension.code == dimension.code)
        {
            // Filtered by a value of another dimension: its rows, by network or as the one value.
            sql = $"SELECT {(byNetwork ? "network" : "value")}, SUM(reports), {RevenueSum}, SUM(skewed) FROM figure_hours " +
                "WHERE dimension = @dimension AND hour >= @from AND hour < @to AND value = @value" +
                $" GROUP BY {(byNetwork ? "network" : "value")}";
            // The rows come from the filter's dimension, not the one asked for. A breakdown by
            // network filtered to channel "a" reads the channel rows whose value is "a" and groups
            // them by network; a breakdown by channel with that filter gives the single row "a".
            parameters.Add(("dimension", filter.dimension.code));
            parameters.Add(("value", filter.value));
        }
        else
        {
            return null;
        }
        // Column 2 is the report count and column 1 the name. The name settles ties, so the same
        // rows make the cut at the limit each time.
        sql += " ORDER BY 2 DESC, 1 LIMIT @limit";
        await using DbConnection connection = await OpenFiguresAsync(cancel);
        await using DbCommand command = Command(connection, sql, [.. parameters]);
        var rows = new List<ValueFigures>();
        await using DbDataReader reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
            rows.Add(new ValueFigures(reader.GetString(0), Convert.ToInt64(reader.GetValue(1)), Money(reader.GetValue(2)), Convert.ToInt64(reader.GetValue(3))));
        return rows;
    }

    /// <summary>
    /// Both end days are included, unlike the hour ranges. Days are compared and sorted as text, so
    /// their text order has to be their order in time; a day without a row is left out.
    /// </summary>
    public async Task<IReadOnlyList<ActiveDay>> ActiveDaysAsync(string fromDay, string toDay, CancellationToken cancel = default)
    {
        await using DbConnection connection = await OpenAsync(cancel);
        await using DbCommand command = Command(connection,
            "SELECT day, SUM(devices) FROM active_days WHERE day >= @from AND day <= @to GROUP BY day ORDER BY day", ("from", fromDay), ("to", toDay));
        var rows = new List<ActiveDay>();
        await using DbDataReader reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
            rows.Add(new ActiveDay(reader.GetString(0), Convert.ToInt64(reader.GetValue(1))));
        return rows;
    }

    /// <summary>
    /// ReadDevice takes these by position, so a change of order here needs the same change there.
    /// </summary>
    private const string DeviceColumns = "device_id, reports, revenue_micros, last_received_ms, phone_brand, phone_type, app_name, channel";

    /// <summary>
    /// Pass null for the first page and the last row's cursor for the next. The cursor must come
    /// from a list in the same order, as its sort value is compared with that order's column.
    /// </summary>
    public async Task<IReadOnlyList<DeviceTotals>> DevicesAsync(string prefix, DeviceOrder order, DeviceCursor? after, int limit, CancellationToken cancel = default)
    {
        var parameters = new List<(string, object)> { ("limit", limit) };
        var conditions = new List<string>();
        // A prefix search runs in device id order whatever order was asked for, since the prefix
        // is a range of ids; only the cursor's device id then counts.
        if (prefix.Length > 0)
        {
            // A range the index finds, and the exact test for a collation that orders otherwise.
            order = DeviceOrder.DeviceId;
            // For the prefix "ab" this asks for ids from "ab" up to but not including "ac" whose
            // first 2 characters are "ab".
            conditions.Add("device_id >= @prefix AND device_id < @upper AND substr(device_id, 1, @length) = @prefix");
            parameters.Add(("prefix", prefix));
            parameters.Add(("upper", UpperBound(prefix)));
            parameters.Add(("length", prefix.Length));
        }
        string sql;
        if (order == DeviceOrder.DeviceId)
        {
            if (after is not null)
            {
                conditions.Add("device_id > @after");
                parameters.Add(("after", after.deviceId));
            }
            sql = $"SELECT {DeviceColumns} FROM devices{Where(conditions)} ORDER BY device_id LIMIT @limit";
        }
        else
        {
            // The column's name goes into the SQL text, so it is picked from these fixed names; an
            // order not listed falls to the last arrival.
            string column = order switch
            {
                DeviceOrder.Impressions => "reports",
                DeviceOrder.Revenue => "revenue_micros",
                _ => "last_received_ms",
            };
            if (after is not null)
            {
                // Compares the pair as a whole. After a device "m" with 40 reports come those with
                // fewer than 40, and those with exactly 40 whose id is below "m". Without the id,
                // devices with equal figures would be skipped or repeated between pages; both
                // columns sort downwards so that one comparison fits the order.
                conditions.Add($"({column}, device_id) < (@key, @after)");
                parameters.Add(("key", after.sortValue));
                parameters.Add(("after", after.deviceId));
            }
            sql = $"SELECT {DeviceColumns} FROM devices{Where(conditions)} ORDER BY {column} DESC, device_id DESC LIMIT @limit";
        }
        await using DbConnection connection = await OpenFiguresAsync(cancel);
        await using DbCommand command = Command(connection, sql, [.. parameters]);
        var rows = new List<DeviceTotals>();
        await using DbDataReader reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
            rows.Add(ReadDevice(reader));
        return rows;
    }

    public async Task<DeviceTotals?> DeviceAsync(string deviceId, CancellationToken cancel = default)
    {
        await using DbConnection connection = await OpenFiguresAsync(cancel);
        await using DbCommand command = Command(connection, $"SELECT {DeviceColumns} FROM devices WHERE device_id = @device", ("device", deviceId));
        await using DbDataReader reader = await command.ExecuteReaderAsync(cancel);
        return await reader.ReadAsync(cancel) ? ReadDevice(reader) : null;
    }

    /// <summary>
    /// Both end days are included. The engine's query gives revenue in currency units already,
    /// hence the scale of 1 passed to Money.
    /// </summary>
    public async Task<IReadOnlyList<DeviceDay>> DeviceDaysAsync(string deviceId, string fromDay, string toDay, CancellationToken cancel = default)
    {
        await using DbConnection connection = await OpenAsync(cancel);
        await using DbCommand command = Command(connection, DeviceDaysSql, ("device", deviceId), ("from", fromDay), ("to", toDay));
        var rows = new List<DeviceDay>();
        await using DbDataReader reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
            rows.Add(new DeviceDay(reader.GetString(0), Convert.ToInt64(reader.GetValue(1)), Money(reader.GetValue(2), 1m)));
        return rows;
    }

    /// <summary>
    /// Sorted by the device's local day first, then by id, so a report stored late stands with its
    /// own day. The cursor needs both parts for that reason.
    /// </summary>
    public virtual async Task<IReadOnlyList<NumberedReport>> DeviceReportsAsync(string deviceId, DeviceReportCursor? after, int limit, CancellationToken cancel = default)
    {
        // After day D and id 7 come the reports of D with ids below 7, then those of earlier days.
        // The outer brackets keep the OR from escaping the device test.
        string sql = $"SELECT {ReportColumns} FROM reports WHERE device_id = @device" +
            (after is null ? string.Empty : " AND (local_day < @day OR (local_day = @day AND id < @id))") +
            " ORDER BY local_day DESC, id DESC LIMIT @limit";
        await using DbConnection connection = await OpenAsync(cancel);
        await using DbCommand command = Command(connection, sql, ("device", deviceId), ("day", after?.localDay ?? string.Empty), ("id", after?.id ?? 0L), ("limit", limit));
        return await ReadNumberedAsync(command, cancel);
    }

    /// <summary>
    /// The bound is exclusive: the smallest id of one page is the beforeId of the next, and a value
    /// above the latest id starts at the newest report.
    /// </summary>
    public async Task<IReadOnlyList<NumberedReport>> ReportsAsync(long beforeId, ConsoleFilter? filter, int limit, CancellationToken cancel = default)
    {
        // Backwards along the key: the latest first, a filter's matches as they come.
        string sql = $"SELECT {ReportColumns} FROM reports WHERE id < @before" +
            (filter is null ? string.Empty : $" AND {filter.dimension.column} = @value") +
            " ORDER BY id DESC LIMIT @limit";
        await using DbConnection connection = await OpenAsync(cancel);
        await using DbCommand command = Command(connection, sql, ("before", beforeId), ("value", filter?.value ?? string.Empty), ("limit", limit));
        return await ReadNumberedAsync(command, cancel);
    }

    /// <summary>
    /// False means only that the query answered something else; a failure to connect or to run it
    /// reaches the caller as an exception.
    /// </summary>
    public async Task<bool> PingAsync(CancellationToken cancel = default)
    {
        await using DbConnection connection = await OpenAsync(cancel);
        await using DbCommand command = Command(connection, "SELECT 1");
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancel)) == 1;
    }

    /// <summary>
    /// The command must select ReportColumns in their order. The caller keeps ownership of the
    /// command and disposes of it.
    /// </summary>
    protected static async Task<IReadOnlyList<NumberedReport>> ReadNumberedAsync(DbCommand command, CancellationToken cancel)
    {
        var rows = new List<NumberedReport>();
        await using DbDataReader reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
        {
            StoredReport report = ReadReport(reader);
            // With 14 value columns and 5 derived ones, the key is at position 19 and the id at
            // 20.
            rows.Add(new NumberedReport(reader.GetInt64(ValueColumns.Length + DerivedColumns.Length + 1), report));
        }
        return rows;
    }

    /// <summary>
    /// Follows DeviceColumns by position. The counts are stored columns, not sums, so they are read
    /// as 64-bit integers directly; revenue goes from millionths to currency units.
    /// </summary>
    private static DeviceTotals ReadDevice(DbDataReader reader) => new(
        reader.GetString(0), reader.GetInt64(1), Money(reader.GetValue(2)), reader.GetInt64(3),
        reader.GetString(4), reader.GetString(5), reader.GetString(6), reader.GetString(7));

    /// <summary>The rows that hold a filter's figures: (dimension, value, network).</summary>
    private static (int dimension, string value, string? network) RowsOf(ConsoleFilter? filter) => filter switch
    {
        null => (ConsoleDimension.NetworkCode, string.Empty, null),
        { dimension.code: ConsoleDimension.NetworkCode } => (ConsoleDimension.NetworkCode, string.Empty, filter.value),
        _ => (filter.dimension.code, filter.value, null),
    };

    /// <summary>Millionths (or, with a scale of 1, currency units) as a decimal; a double sum past decimal's range as its bound.</summary>
    protected static decimal Money(object sum, decimal scale = 1_000_000m)
    {
        // A SUM over no rows is NULL in SQL, which counts here as no money.
        if (sum is DBNull)
            return 0;
        // The cast to decimal throws on NaN, infinity and values beyond about 7.9e28, so those
        // that are not finite or reach 7.9e27 in size are returned as 0 before it.
        if (sum is double d)
            return !double.IsFinite(d) || Math.Abs(d) >= 7.9e27 ? 0 : (decimal)d / scale;
        // Covers the integer and decimal sums: 2,500,000 millionths become 2.5, and a scale of 1
        // leaves the amount as it is.
        return Convert.ToDecimal(sum, System.Globalization.CultureInfo.InvariantCulture) / scale;
    }

    /// <summary>The least text above every text that starts with the prefix (its last character raised by one).</summary>
    private static string UpperBound(string prefix)
    {
        // The prefix must not be empty, as its last character is read here; DevicesAsync calls
        // this only for a prefix with some length.
        char last = prefix[^1];
        // "ab" gives "ac". The highest character cannot be raised, so one more of it is appended
        // instead.
        return last == char.MaxValue ? prefix + char.MaxValue : prefix[..^1] + (char)(last + 1);
    }

    /// <summary>
    /// The conditions are joined with AND and get no brackets of their own, so one containing an OR
    /// has to bring them. An empty list gives no WHERE at all, and so every row.
    /// </summary>
    private static string Where(List<string> conditions) => conditions.Count == 0 ? string.Empty : " WHERE " + string.Join(" AND ", conditions);
}
