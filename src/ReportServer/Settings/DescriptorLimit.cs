using System.Runtime.InteropServices;

namespace Match3.ReportServer.Settings;

/// <summary>
/// The process's limit of open files, which every connection counts against: raised at start to
/// the hard limit where the system allows it, so the connection bound, not the system, decides
/// when a client is refused.
/// </summary>
public static partial class DescriptorLimit
{
    /// <summary>Descriptors kept for the database, the log and the runtime itself.</summary>
    public const int Reserve = 512;

    /// <summary>Raises the soft limit to the hard one; the limit now in force, or null where it cannot be known.</summary>
    public static long? Raise()
    {
        int resource;
        if (OperatingSystem.IsLinux())
            resource = 7;
        else if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
            resource = 8;
        else
            return null;
        try
        {
            if (GetLimit(resource, out Limit limit) != 0)
                return null;
            // macOS refuses a soft limit above OPEN_MAX however high the hard one is.
            ulong wanted = OperatingSystem.IsMacOS() ? Math.Min(limit.hard, 10_240) : limit.hard;
            if (limit.soft < wanted && SetLimit(resource, new Limit { soft = wanted, hard = limit.hard }) == 0)
                limit.soft = wanted;
            return limit.soft > long.MaxValue ? long.MaxValue : (long)limit.soft;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The connections that fit beside the reserve, never fewer than a few.</summary>
    public static int ConnectionsWithin(long? descriptors, int wanted) =>
        descriptors is { } limit ? (int)Math.Min(wanted, Math.Max(64, limit - Reserve)) : wanted;

    [StructLayout(LayoutKind.Sequential)]
    private struct Limit
    {
        public ulong soft;
        public ulong hard;
    }

    [LibraryImport("libc", EntryPoint = "getrlimit")]
    private static partial int GetLimit(int resource, out Limit limit);

    [LibraryImport("libc", EntryPoint = "setrlimit")]
    private static partial int SetLimit(int resource, in Limit limit);
}
