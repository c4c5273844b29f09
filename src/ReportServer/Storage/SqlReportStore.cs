/*
 * Holds what the database engines have in common: the layout of the reports table, the statistics
 * queries over it and the helpers that build commands and read rows. An engine's subclass supplies
 * OpenAsync, the schema set-up, the batch writes and the SQL that differs, and may override the
 * virtual queries to read running figures instead. Each public read then follows one path: open a
 * connection, build a command with named parameters, read the rows by position, dispose of it all.
 * Because of that, the column lists, the table definition and ReadReport depend on one another's
 * order and must change together.
 */
using System.Data.Common;
using Match3.ReportServer.Reports;

namespace Match3.ReportServer.Storage;

/// <summary>The queries both database engines share; each engine opens its connections and writes its batches its own way.</summary>
public abstract partial class SqlReportStore(StoreLimits? limits) : IReportStore, IConsoleStore
{
    /// <summary>The report columns, in key order, with snake-case names.</summary>
    protected static readonly string[] ValueColumns =
    [
        "ecpm", "status", "device_id", "ad_id", "user_id", "channel", "son_channel",
        "app_name", "app_platform", "ad_type", "phone_brand", "phone_type", "ip", "start_time",
    ];

    /// <summary>
    /// ReadReport relies on this order, and ColumnDefinitions writes the same names out again with
    /// their types, so a new column has to be added in all three places.
    /// </summary>
    protected static readonly string[] DerivedColumns = ["received_ms", "local_day", "local_month", "ecpm_value", "offset_minutes"];

    /// <summary>The client's idempotency key, null for a report sent without one; unique per device where set.</summary>
    protected const string KeyColumn = "idempotency_key";

    /// <summary>
    /// Leaves out the key and the id; queries append those after it, which keeps the positions of
    /// these columns fixed.
    /// </summary>
    protected static string AllColumns => string.Join(", ", ValueColumns.Concat(DerivedColumns));

    /// <summary>
    /// Every value column is required text, so ReadReport can read them without a null test; the
    /// key alone may be null.
    /// </summary>
    protected static string ColumnDefinitions =>
        string.Join(", ", ValueColumns.Select(c => c + " TEXT NOT NULL")) +
        ", received_ms BIGINT NOT NULL, local_day TEXT NOT NULL, local_month TEXT NOT NULL, ecpm_value DOUBLE PRECISION NOT NULL, offset_minutes BIGINT NOT NULL, " +
        KeyColumn + " TEXT";

    /// <summary>Only reports that carry a key enter this index, so those without one cost it nothing.</summary>
    protected const string KeyIndex =
        "CREATE UNIQUE INDEX IF NOT EXISTS reports_idempotency ON reports (device_id, " + KeyColumn + ") WHERE " + KeyColumn + " IS NOT NULL";

    /// <summary>The conflict target of an insert that passes over a key already stored.</summary>
    protected const string KeyConflict = "ON CONFLICT (device_id, " + KeyColumn + ") WHERE " + KeyColumn + " IS NOT NULL DO NOTHING";

    /// <summary>
    /// Null passed to the constructor means the default limits. The queries take their eCPM bound
    /// and clock skew from here.
    /// </summary>
    protected StoreLimits limits { get; } = limits ?? StoreLimits.Default;

    /// <summary>
    /// Each call's connection belongs to the caller, which disposes of it when its query is done.
    /// </summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken cancel);

    public abstract Task InitializeAsync(CancellationToken cancel = default);

    public abstract Task<bool[]> WriteBatchAsync(IReadOnlyList<StoredReport> reports, CancellationToken cancel = default);

    public abstract bool IsRefusal(Exception failure);

    /// <summary>The statistics queries: over the reports themselves, unless an engine keeps running figures.</summary>
    protected virtual string LatestOfDeviceSql =>
        "SELECT offset_minutes, phone_type, received_ms FROM reports WHERE device_id = @device ORDER BY local_month DESC, local_day DESC, id DESC LIMIT 1";

    /// <summary>An eCPM outside 0 to the bound (one an older server let in) is left out of the sum, so no total can overflow.</summary>
    protected virtual string CountOfDeviceSql =>
        "SELECT COALESCE(SUM(CASE WHEN local_day = @day THEN 1 ELSE 0 END), 0), COUNT(*), " +
        "COALESCE(SUM(CASE WHEN ecpm_value >= 0 AND ecpm_value <= @max THEN ecpm_value ELSE 0 END), 0) " +
        "FROM reports WHERE device_id = @device AND local_month = @month";

    /// <summary>Parameters: @limit days, @skew minutes.</summary>
    protected abstract string ReportsPerDaySql { get; }

    /// <summary>
    /// Lists a device once, placed by its latest arrival, however many reports it has.
    /// </summary>
    protected virtual string RecentDevicesSql =>
        "SELECT device_id FROM reports GROUP BY device_id ORDER BY MAX(received_ms) DESC LIMIT @limit";

    /// <summary>
    /// Null means the device has no reports. By the shared query the latest is the one with the
    /// highest local month, then day, then id, not the latest arrival. An engine's own query must
    /// return the same three columns in this order.
    /// </summary>
    public async Task<(long offsetMinutes, string phoneType, long receivedMs)?> LatestOfDeviceAsync(string deviceId, CancellationToken cancel = default)
    {
        await using DbConnection connection = await OpenAsync(cancel);
        await using DbCommand command = Command(connection, LatestOfDeviceSql, ("device", deviceId));
        await using DbDataReader reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel))
            return null;
        return (reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2));
    }

    /// <summary>
    /// The day is counted among the month's rows only, so localDay has to lie within localMonth;
    /// otherwise the day's count is 0. A device without reports gives zeros.
    /// </summary>
    public async Task<(long day, long month, double monthEcpm)> CountAsync(string deviceId, string localDay, string localMonth, CancellationToken cancel = default)
    {
        await using DbConnection connection = await OpenAsync(cancel);
        await using DbCommand command = Command(connection, CountOfDeviceSql, ("device", deviceId), ("day", localDay), ("month", localMonth), ("max", limits.maxEcpm));
        await using DbDataReader reader = await command.ExecuteReaderAsync(cancel);
        // The result of this read needs no test in the shared query: an aggregate without GROUP BY
        // returns exactly one row, even over no reports.
        await reader.ReadAsync(cancel);
        // Engines differ in the number type a sum or count comes back as, so the values are
        // converted rather than read as a fixed type.
        return (Convert.ToInt64(reader.GetValue(0)), Convert.ToInt64(reader.GetValue(1)), Convert.ToDouble(reader.GetValue(2)));
    }

    /// <summary>
    /// The engine's query must yield the day as text and then two counts, in that order.
    /// </summary>
    public async Task<IReadOnlyList<DayCount>> ReportsPerDayAsync(int days, CancellationToken cancel = default)
    {
        await using DbConnection connection = await OpenAsync(cancel);
        await using DbCommand command = Command(connection, ReportsPerDaySql, ("limit", days), ("skew", limits.maxClockSkewMinutes));
        var rows = new List<DayCount>();
        await using DbDataReader reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
            rows.Add(new DayCount(reader.GetString(0), Convert.ToInt64(reader.GetValue(1)), Convert.ToInt64(reader.GetValue(2))));
        return rows;
    }

    public async Task<IReadOnlyList<string>> RecentDevicesAsync(int devices, CancellationToken cancel = default)
    {
        await using DbConnection connection = await OpenAsync(cancel);
        await using DbCommand command = Command(connection, RecentDevicesSql, ("limit", devices));
        var rows = new List<string>();
        await using DbDataReader reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
            rows.Add(reader.GetString(0));
        return rows;
    }

    /// <summary>
    /// Newest first by id, so by order of storing and not by the time the client gave.
    /// </summary>
    public async Task<IReadOnlyList<StoredReport>> LatestReportsAsync(int reports, CancellationToken cancel = default)
    {
        await using DbConnection connection = await OpenAsync(cancel);
        // The latest stored first: the key says so without an index of its own.
        await using DbCommand command = Command(connection, $"SELECT {AllColumns}, {KeyColumn} FROM reports ORDER BY id DESC LIMIT @limit", ("limit", reports));
        var rows = new List<StoredReport>();
        await using DbDataReader reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
            rows.Add(ReadReport(reader));
        return rows;
    }

    /// <summary>A report read from the columns <see cref="AllColumns"/> and the key, in that order.</summary>
    protected static StoredReport ReadReport(DbDataReader reader)
    {
        // The value columns come first in the SELECT, so column i is ValueColumns[i].
        string[] values = new string[ValueColumns.Length];
        for (int i = 0; i < values.Length; i++)
            values[i] = reader.GetString(i);
        // The first derived column follows the values: with 14 of them, received_ms is at 14,
        // ecpm_value at 17 and the key at 19. Columns after the key are ignored, which lets a
        // query add the id.
        int d = values.Length;
        return new StoredReport(values, reader.GetInt64(d), reader.GetString(d + 1), reader.GetString(d + 2), reader.GetDouble(d + 3), reader.GetInt64(d + 4))
        {
            idempotencyKey = reader.IsDBNull(d + 5) ? null : reader.GetString(d + 5),
        };
    }

    /// <summary>
    /// Counts how many of the given ids occur in at least one report. Each slice counts its own
    /// distinct ids and the counts are added up, so the collection should hold an id once: a repeat
    /// that falls in another slice is counted again. No ids give 0 without a query.
    /// </summary>
    public async Task<long> CountAdIdsAsync(IReadOnlyCollection<string> adIds, CancellationToken cancel = default)
    {
        await using DbConnection connection = await OpenAsync(cancel);
        long found = 0;
        // In slices, so no statement grows past a database's parameter limit.
        foreach (string[] slice in adIds.Chunk(500))
        {
            await using DbCommand command = connection.CreateCommand();
            var names = new List<string>();
            for (int i = 0; i < slice.Length; i++)
            {
                // Only these generated names enter the SQL text; the ids themselves travel as
                // parameters.
                names.Add("@a" + i);
                AddParameter(command, "a" + i, slice[i]);
            }
            command.CommandText = $"SELECT COUNT(DISTINCT ad_id) FROM reports WHERE ad_id IN ({string.Join(", ", names)})";
            found += Convert.ToInt64(await command.ExecuteScalarAsync(cancel));
        }
        return found;
    }

    /// <summary>
    /// Nothing is held here between calls; an engine that keeps something open overrides this.
    /// </summary>
    public virtual void Dispose() => GC.SuppressFinalize(this);

    /// <summary>
    /// The caller disposes of the command. Names are given without the @ that the SQL text puts
    /// before them.
    /// </summary>
    protected static DbCommand Command(DbConnection connection, string sql, params (string name, object value)[] parameters)
    {
        DbCommand command = connection.CreateCommand();
        command.CommandText = sql;
        foreach ((string name, object value) in parameters)
            AddParameter(command, name, value);
        return command;
    }

    /// <summary>
    /// The value is handed on as it is, with no change of null to DBNull; callers with an absent
    /// filter or cursor pass an empty string or 0 instead.
    /// </summary>
    protected static void AddParameter(DbCommand command, string name, object value)
    {
        DbParameter parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
