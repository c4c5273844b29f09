namespace Platform;

/// <summary>
/// Replaces a file's contents all at once: the bytes go to a temporary file of this write's own,
/// which is flushed to disk and renamed over the file, and then the folder is flushed so that the
/// rename itself survives a power cut. A write that fails leaves the previous file as it was and
/// removes its temporary file.
/// </summary>
internal static class AtomicFile
{
    /// <summary>What a temporary file of <paramref name="path"/> is called: the file's name, a unique part, ".tmp".</summary>
    internal static string TemporaryPattern(string path) => Path.GetFileName(path) + ".*.tmp";

    public static void Write(string path, ReadOnlySpan<byte> contents)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(folder);
        // Its own name per write: two writers (two running games, two threads) never share one.
        string temporary = $"{path}.{Environment.ProcessId}-{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        FolderFlush.Flush(folder);
    }

    /// <summary>Removes temporary files of <paramref name="path"/> that a crash left behind, older than <paramref name="age"/>.</summary>
    public static void RemoveStaleTemporaries(string path, TimeSpan age)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is null || !Directory.Exists(folder))
            return;
        try
        {
            foreach (string leftover in Directory.EnumerateFiles(folder, TemporaryPattern(path)))
            {
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(leftover) > age)
                    TryDelete(leftover);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed keeps its leftovers; they harm nothing.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
