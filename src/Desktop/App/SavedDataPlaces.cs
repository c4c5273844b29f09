
using Platform.Logging;
using Platform.Storage;

namespace Match3.Desktop.App;

/// <summary>
/// Opens the places the game writes to (the saved data, the log files beside it) and says, in one
/// error line, what it cannot write and where. Neither stops the game: logs then go to the console
/// only, and scores are not kept (the title screen says so).
/// </summary>
internal static class SavedDataPlaces
{
    /// <summary>The log files' sink, opened with <paramref name="runHeader"/> as the run's first line; null when they cannot be written.</summary>
    public static FileLogSink? Open(string runHeader)
    {
        string? storeProblem = Prefs.store.CheckWritable();
        if (storeProblem is not null && !Directory.Exists(DataPaths.StoreFile))
        {
            // The log folder lies in the same unwritable folder: trying it would only add a second complaint.
            Log.Error($"Cannot write saved data in {DataPaths.DataFolder} ({storeProblem}): scores will not be kept, and logs go to the console only.");
            return null;
        }
        if (storeProblem is not null)
            Log.Error($"Cannot write saved data to {DataPaths.StoreFile} ({storeProblem}): scores will not be kept.");
        FileLogSink? files = FileLogSink.TryOpen(DataPaths.LogFolder, out string? logProblem);
        if (files is null)
            Log.Error($"Cannot write the log files in {DataPaths.LogFolder} ({logProblem}): logs go to the console only.");
        else
        {
            files.BeginRun(runHeader);
            Log.AddSink(files);
        }
        return files;
    }
}
