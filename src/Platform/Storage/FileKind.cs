using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Platform.Storage;

/// <summary>
/// What kind of thing a path names, found without opening it: opening a named pipe for reading
/// waits for a writer that may never come, so a path must be known to be a regular file first.
/// </summary>
internal static class FileKind
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int MacStatModeOffset = 4;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int FolderType = 0x4000;

    /// <summary>
    /// True when <paramref name="path"/> (its link followed) exists and is neither a regular file
    /// nor a folder: a named pipe, a socket, a device. False where that cannot be told (on Windows,
    /// where such things do not live among files, or when the system refuses to say).
    /// </summary>
    public static bool IsSpecial(string path)
    {
        int? mode = TypeBits(path);
        return mode is int type && type != RegularType && type != FolderType;
    }

    private static int? TypeBits(string path)
    {
        try
        {
            byte[] buffer = new byte[256];
            if (OperatingSystem.IsLinux())
                return Statx(AtCurrentFolder, path, 0, StatxType, buffer) == 0 ? BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(StatxModeOffset)) & TypeMask : null;
            if (OperatingSystem.IsMacOS())
            {
                int result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? MacStat64(path, buffer) : MacStat(path, buffer);
                return result == 0 ? BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(MacStatModeOffset)) & TypeMask : null;
            }
            return null;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            return null; // an older C library: the path is taken for a file, as it always was
        }
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern int MacStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);

    [DllImport("libc", EntryPoint = "stat$INODE64", SetLastError = true)]
    private static extern int MacStat64([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);
}
