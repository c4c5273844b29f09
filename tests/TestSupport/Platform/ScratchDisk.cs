using System.Diagnostics;

namespace Platform.Testing;

/// <summary>
/// A small file system of its own (a tmpfs) that a test mounts, to meet the disk faults a player
/// meets: one that is full, one that is read-only even for root. Mounting needs root on Linux;
/// elsewhere <see cref="unavailable"/> says why there is none.
/// </summary>
public sealed class ScratchDisk : IDisposable
{
    private ScratchDisk(string folder) => Folder = folder;

    /// <summary>The mounted folder.</summary>
    public string Folder { get; }

    /// <summary>Null when a scratch disk can be mounted here; otherwise why not.</summary>
    public static string? unavailable =>
        !OperatingSystem.IsLinux() ? "scratch disks are Linux tmpfs mounts"
        : !Environment.IsPrivilegedProcess ? "mounting a scratch disk needs root"
        : null;

    /// <summary>True when the tests run on CI (CI=true), where a test that cannot run must fail rather than skip.</summary>
    public static bool isCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>A disk with no room left: <paramref name="prepare"/> fills it first, then a filler takes the rest.</summary>
    public static ScratchDisk Full(Action<string>? prepare = null)
    {
        ScratchDisk disk = Mount("size=256k");
        prepare?.Invoke(disk.Folder);
        using var filler = new FileStream(Path.Combine(disk.Folder, "filler"), FileMode.Create);
        byte[] block = new byte[4096];
        try
        {
            while (true)
                filler.Write(block);
        }
        catch (IOException)
        {
            // full
        }
        return disk;
    }

    /// <summary>A disk that <paramref name="prepare"/> fills, then mounted read-only.</summary>
    public static ScratchDisk ReadOnly(Action<string>? prepare = null)
    {
        ScratchDisk disk = Mount("size=256k");
        prepare?.Invoke(disk.Folder);
        Run("mount", "-o", "remount,ro", disk.Folder);
        return disk;
    }

    private static ScratchDisk Mount(string options)
    {
        string? why = unavailable;
        if (why is not null)
            throw new InvalidOperationException(why);
        string folder = Directory.CreateTempSubdirectory("match3-disk-").FullName;
        Run("mount", "-t", "tmpfs", "-o", options + ",mode=0777", "tmpfs", folder);
        return new ScratchDisk(folder);
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using Process process = Process.Start(start)!;
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {error}");
    }

    public void Dispose()
    {
        try
        {
            Run("umount", "-l", Folder);
            Directory.Delete(Folder);
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException)
        {
        }
    }
}
