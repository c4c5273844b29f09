namespace Platform.Storage;

/// <summary>Finds out, before any save is needed, whether a file could be written where it lives.</summary>
internal static class FolderProbe
{
    /// <summary>Null when <paramref name="filePath"/>'s folder takes a new file; else why it does not.</summary>
    public static string? WhyNotWritable(string filePath)
    {
        if (Directory.Exists(filePath))
            return $"{filePath} is a folder";
        string folder = Path.GetDirectoryName(Path.GetFullPath(filePath)) ?? ".";
        if (File.Exists(folder))
            return $"{folder} is a file, not a folder";
        string probe = $"{filePath}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.WriteByte((byte)'{');
                stream.Flush(flushToDisk: true);
            }
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(probe);
            }
            catch (Exception ex2) when (ex2 is IOException or UnauthorizedAccessException)
            {
            }
            return ex.Message;
        }
    }
}
