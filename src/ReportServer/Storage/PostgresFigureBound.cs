using Npgsql;

namespace Match3.ReportServer.Storage;

/// <summary>
/// The bound on distinct values a dimension keeps per hour (and on networks, which every row
/// carries): past it, further values of that hour count under <see cref="Other"/>. Clients that
/// send a new value with every report (a placement id of their own, say) would otherwise add a
/// row per report to the figures; with it an hour holds at most so many rows a dimension and
/// network, and every total stays exact. The fold applies it, one server at a time, so which
/// values an hour admits depends only on the order the batches were logged.
/// </summary>
internal static class PostgresFigureBound
{
    public const string Other = BatchFigures.OtherValue;

    /// <summary>The folded hour rows with values past the bound (given what the tables hold) counted under <see cref="Other"/>.</summary>
    public static async Task<List<KeyValuePair<(int dimension, string value, string network, long hour), FigureSums>>> ApplyAsync(
        NpgsqlConnection connection, NpgsqlTransaction transaction, BatchFigures figures, int valuesPerHour, CancellationToken cancel)
    {
        Dictionary<(int dimension, long hour), HashSet<string>> admitted = await AdmittedAsync(connection, transaction, figures, cancel);
        bool Admits((int dimension, long hour) key, string value)
        {
            if (value == Other)
                return true;
            HashSet<string> values = admitted[key];
            return values.Contains(value) || (values.Count < valuesPerHour && values.Add(value));
        }

        // A network past the bound counts under "(other)" in every dimension's rows of that hour.
        var otherNetworks = new HashSet<(long hour, string network)>();
        foreach (var (dimension, _, network, hour) in figures.hours.Keys)
        {
            if (dimension == ConsoleDimension.NetworkCode && !Admits((dimension, hour), network))
                otherNetworks.Add((hour, network));
        }
        var bounded = new Dictionary<(int dimension, string value, string network, long hour), FigureSums>();
        foreach (var ((dimension, value, network, hour), sums) in figures.hours)
        {
            string keptNetwork = otherNetworks.Contains((hour, network)) ? Other : network;
            string keptValue = dimension == ConsoleDimension.NetworkCode || Admits((dimension, hour), value) ? value : Other;
            var key = (dimension, keptValue, keptNetwork, hour);
            bounded[key] = bounded.TryGetValue(key, out FigureSums before)
                ? new FigureSums(before.reports + sums.reports, before.revenueMicros + sums.revenueMicros, before.skewed + sums.skewed)
                : sums;
        }
        return [.. bounded];
    }

    /// <summary>The values (for the network dimension: networks) the tables already hold in each dimension and hour of the figures.</summary>
    private static async Task<Dictionary<(int dimension, long hour), HashSet<string>>> AdmittedAsync(
        NpgsqlConnection connection, NpgsqlTransaction transaction, BatchFigures figures, CancellationToken cancel)
    {
        var admitted = new Dictionary<(int dimension, long hour), HashSet<string>>();
        foreach (var (dimension, _, _, hour) in figures.hours.Keys)
            admitted.TryAdd((dimension, hour), new HashSet<string>(StringComparer.Ordinal));
        var keys = admitted.Keys.ToList();
        await using var command = new NpgsqlCommand(
            "SELECT DISTINCT f.dimension, f.hour, CASE WHEN f.dimension = @network THEN f.network ELSE f.value END FROM unnest(@d, @h) AS k(d, h) " +
            "JOIN figure_hours f ON f.dimension = k.d AND f.hour = k.h",
            connection,
            transaction);
        command.Parameters.AddWithValue("network", ConsoleDimension.NetworkCode);
        command.Parameters.AddWithValue("d", keys.Select(k => k.dimension).ToArray());
        command.Parameters.AddWithValue("h", keys.Select(k => k.hour).ToArray());
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
        {
            string value = reader.GetString(2);
            if (value != Other)
                admitted[(reader.GetInt32(0), reader.GetInt64(1))].Add(value);
        }
        return admitted;
    }
}
