using System.Text.Json;
using Platform.Logging;
using Platform.Storage;

namespace Match3.Desktop.Window;

/// <summary>
/// The window's size and place on the desktop, and whether it was full-screen, kept beside the saved
/// data between runs (a player's window opens as they left it). A file that is missing or unreadable
/// gives nothing, and the window opens at its default size.
/// </summary>
internal sealed record WindowPlace(int x, int y, int width, int height, bool fullScreen)
{
    public const string FileName = "window.json";

    public static string file => Path.Combine(DataPaths.DataFolder, FileName);

    public static WindowPlace? Load(string path)
    {
        try
        {
            WindowPlace? place = JsonSerializer.Deserialize(File.ReadAllText(path), WindowPlaceJson.Default.WindowPlace);
            return place is { width: > 0, height: > 0 } ? place : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Writes the place; a folder that cannot be written costs only the remembering.</summary>
    public void Save(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, JsonSerializer.Serialize(this, WindowPlaceJson.Default.WindowPlace));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"The window's size and place were not kept: {ex.Message}");
        }
    }
}
