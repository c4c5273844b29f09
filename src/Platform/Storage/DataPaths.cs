namespace Platform.Storage;

/// <summary>Where the game keeps its saved data and logs.</summary>
public static class DataPaths
{
    /// <summary>Points the data folder elsewhere (tests, portable installs).</summary>
    public const string DataFolderVariable = "MATCH3_DATA_DIR";

    private const string AppFolderName = "match3";

    /// <summary>
    /// The setting of <see cref="DataFolderVariable"/> when present, else the user's data folder:
    /// XDG data home on Linux (~/.local/share), Application Support on macOS, LocalAppData on Windows.
    /// </summary>
    public static string DataFolder
    {
        get
        {
            string? overridden = Environment.GetEnvironmentVariable(DataFolderVariable);
            if (!string.IsNullOrWhiteSpace(overridden))
                return overridden;
            string baseFolder = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(baseFolder))
                baseFolder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseFolder, AppFolderName);
        }
    }

    public static string StoreFile => Path.Combine(DataFolder, "prefs.json");

    public static string LogFolder => Path.Combine(DataFolder, "logs");
}
