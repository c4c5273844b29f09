using System.Runtime.InteropServices;

namespace Platform.Storage;

/// <summary>
/// Flushes a folder's entries to disk (fsync of the folder on Linux and macOS), so that a file
/// renamed into it stays renamed after a power cut. Windows offers no such call for a folder; its
/// rename is flushed with the file system's journal.
/// </summary>
internal static class FolderFlush
{
    private const int ReadOnly = 0;

    public static void Flush(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
            return;
        int handle = Open(folder, ReadOnly);
        if (handle < 0)
            return; // the rename is done; only its durability across a power cut is left to the system
        try
        {
            _ = Fsync(handle);
        }
        finally
        {
            _ = Close(handle);
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int handle);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int handle);
}
