namespace Platform.Storage;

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

    /// <summary>
    /// Removes temporary files of <paramref name="path"/> that a crash left behind: those of a
    /// process that is no longer running, and any older than <paramref name="age"/> (its process
    /// number may have been taken by another program since). A running game's save in progress stays.
    /// </summary>
    public static void RemoveStaleTemporaries(string path, TimeSpan age)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is null || !Directory.Exists(folder))
            return;
        try
        {
            string prefix = Path.GetFileName(path) + ".";
            foreach (string leftover in Directory.EnumerateFiles(folder, TemporaryPattern(path)))
            {
                if (!WriterIsRunning(Path.GetFileName(leftover).AsSpan(prefix.Length)) || DateTime.UtcNow - File.GetLastWriteTimeUtc(leftover) > age)
                    TryDelete(leftover);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed keeps its leftovers; they harm nothing.
        }
    }

    /// <summary>Whether the process whose number starts a temporary file's unique part ("1234-...") still runs; true when that cannot be told.</summary>
    private static bool WriterIsRunning(ReadOnlySpan<char> uniquePart)
    {
        int dash = uniquePart.IndexOf('-');
        if (dash <= 0 || !int.TryParse(uniquePart[..dash], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int processId))
            return true;
        if (processId == Environment.ProcessId)
            return true;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false; // no process of that number
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException or PlatformNotSupportedException)
        {
            return true;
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
