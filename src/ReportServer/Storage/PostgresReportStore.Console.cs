using System.Data.Common;

namespace Match3.ReportServer.Storage;

/// <summary>The console's reads that PostgreSQL answers from the day roll-ups.</summary>
public sealed partial class PostgresReportStore
{
    /// <summary>
    /// As the shared breakdown, but the whole UTC days of the range are read from the day
    /// roll-ups (one row a value and day) and only the hours at its edges from the hour rows: a
    /// breakdown over 90 days sums 90 rows a value where it summed 2,160.
    /// </summary>
    public override async Task<IReadOnlyList<ValueFigures>?> BreakdownAsync(ConsoleDimension dimension, long fromHour, long toHour, ConsoleFilter? filter, int limit, CancellationToken cancel = default)
    {
        string key = dimension.code == ConsoleDimension.NetworkCode ? "network" : "value";
        int rowsOf;
        string condition;
        string value;
        if (filter is null || filter.dimension.code == ConsoleDimension.NetworkCode)
        {
            // The dimension's rows, of one network when filtered by it.
            rowsOf = dimension.code;
            condition = filter is null ? string.Empty : " AND network = @value";
            value = filter?.value ?? string.Empty;
        }
        else if (dimension.code == ConsoleDimension.NetworkCode || filter.dimension.code == dimension.code)
        {
            // Filtered by a value of another dimension: its rows, by network or as the one value.
            rowsOf = filter.dimension.code;
            condition = " AND value = @value";
            value = filter.value;
        }
        else
        {
            return null;
        }
        long fromDay = FloorDiv(fromHour + 23, 24), toDay = FloorDiv(toHour, 24);
        if (fromDay >= toDay)
            (fromDay, toDay) = (0, 0);
        string sql =
            $"SELECT k, SUM(r), SUM(m), SUM(s) FROM (" +
            $"SELECT {key} AS k, SUM(reports) AS r, SUM(revenue_micros) AS m, SUM(skewed) AS s FROM figure_days " +
            $"WHERE dimension = @dimension AND day >= @fromDay AND day < @toDay{condition} GROUP BY 1 UNION ALL " +
            $"SELECT {key}, SUM(reports), SUM(revenue_micros), SUM(skewed) FROM figure_hours " +
            $"WHERE dimension = @dimension AND ((hour >= @from AND hour < @headTo) OR (hour >= @tailFrom AND hour < @to)){condition} GROUP BY 1" +
            ") AS parts GROUP BY k ORDER BY 2 DESC, 1 LIMIT @limit";
        // Without whole days the head covers the range and the tail nothing.
        long headTo = toDay > fromDay ? fromDay * 24 : toHour;
        long tailFrom = toDay > fromDay ? toDay * 24 : toHour;
        await using DbConnection connection = await OpenFiguresAsync(cancel);
        await using DbCommand command = Command(connection, sql,
            ("dimension", rowsOf), ("value", value), ("fromDay", fromDay), ("toDay", toDay),
            ("from", fromHour), ("headTo", headTo), ("tailFrom", tailFrom), ("to", toHour), ("limit", limit));
        var rows = new List<ValueFigures>();
        await using DbDataReader reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
            rows.Add(new ValueFigures(reader.GetString(0), Convert.ToInt64(reader.GetValue(1)), Money(reader.GetValue(2)), Convert.ToInt64(reader.GetValue(3))));
        return rows;
    }

    private static long FloorDiv(long a, long b) => Math.DivRem(a, b, out long rest) - (rest < 0 ? 1 : 0);
}
