
using Platform.Storage;

namespace Match3.Desktop.App;

/// <summary>
/// Which folder the run keeps its saved data and logs in: the one --data-dir names (as
/// MATCH3_DATA_DIR would), else for --autoplay a folder of its own in the temporary folder, so that
/// a run that plays by itself never writes its scores over the player's; otherwise the player's.
/// </summary>
internal static class DataFolderChoice
{
    public const string AutoplayFolderName = "match3-autoplay";

    /// <summary>Points the data folder where the options say; returns the line that tells where autoplay writes, or null.</summary>
    public static string? Apply(ProgramOptions options)
    {
        if (options.dataDir is string named)
        {
            Environment.SetEnvironmentVariable(DataPaths.DataFolderVariable, Path.GetFullPath(named));
            return null;
        }
        if (!options.autoplay || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(DataPaths.DataFolderVariable)))
            return null;
        string folder = Path.Combine(Path.GetTempPath(), AutoplayFolderName);
        Environment.SetEnvironmentVariable(DataPaths.DataFolderVariable, folder);
        return $"Autoplay keeps its scores and logs in {folder}, apart from the player's.";
    }
}
