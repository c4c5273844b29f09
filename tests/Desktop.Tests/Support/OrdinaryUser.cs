using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Match3.Desktop.Tests.Support;

/// <summary>
/// What the program needs to run as the user "nobody" when root runs the tests: a copy of the
/// program's files where that user can reach them (the build lies in the clone, which may sit in a
/// folder only its owner can enter, as <c>mktemp -d</c> makes it), and a copy of the display's
/// cookie that the user owns. Made once per test run and removed when it ends.
/// </summary>
[SupportedOSPlatform("linux")]
internal static partial class OrdinaryUser
{
    public const int Id = 65534;

    private static readonly Lazy<(string folder, string? cookie)> _copy = new(CopyProgram);

    /// <summary>The folder holding the copy of the program's files.</summary>
    public static string programFolder => _copy.Value.folder;

    /// <summary>The copy of the display's cookie, or null when the display needs none the tests know of.</summary>
    public static string? displayCookie => _copy.Value.cookie;

    /// <summary>
    /// The first folder on the way to <paramref name="path"/> (itself included, when a folder) that
    /// the user may not enter, or null when the way is open.
    /// </summary>
    public static string? FolderBarring(string path)
    {
        string full = Path.GetFullPath(path);
        for (string? folder = Directory.Exists(full) ? full : Path.GetDirectoryName(full); folder is not null; folder = Path.GetDirectoryName(folder))
        {
            if (!File.GetUnixFileMode(folder).HasFlag(UnixFileMode.OtherExecute))
                return folder;
        }
        return null;
    }

    private static (string folder, string? cookie) CopyProgram()
    {
        string folder = Directory.CreateTempSubdirectory("match3-program-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(folder);
        string built = AppContext.BaseDirectory;
        foreach (string file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(folder, Path.GetRelativePath(built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        const UnixFileMode ReadByAll = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        const UnixFileMode EnteredByAll = ReadByAll | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(file, ReadByAll);
        foreach (string inner in Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(inner, EnteredByAll);
        File.SetUnixFileMode(folder, EnteredByAll);
        return (folder, CopyDisplayCookie(folder));
    }

    /// <summary>The X server's cookie is readable by its owner only: the user gets a copy of its own.</summary>
    private static string? CopyDisplayCookie(string folder)
    {
        string? home = Environment.GetEnvironmentVariable("HOME");
        string? cookie = Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } named ? named
            : home is not null ? Path.Combine(home, ".Xauthority")
            : null;
        if (cookie is null || !File.Exists(cookie))
            return null;
        string copy = Path.Combine(folder, "Xauthority");
        File.Copy(cookie, copy);
        File.SetUnixFileMode(copy, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        if (ChangeOwner(copy, Id, Id) != 0)
            throw new IOException($"The display's cookie could not be given to the user {Id} (errno {Marshal.GetLastPInvokeError()}).");
        return copy;
    }

    private static void Remove(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "chown", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int ChangeOwner(string path, int owner, int group);
}
