using System.Runtime.InteropServices;

namespace Match3.Desktop.Window;

/// <summary>
/// Tells, before the window library is started, whether there is a display to open the window on.
/// Without one the window library crashes the process instead of failing, so the program checks
/// first and says in one line what is missing and how to get a display.
/// </summary>
internal static unsafe class DisplayCheck
{
    public const string Advice = "run it in a desktop session, or on a virtual display with: xvfb-run -a bash scripts/run.sh";

    /// <summary>Null when a display can be reached (or this system cannot tell); otherwise the one line to show.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(wayland) ? $"The game needs a display, and DISPLAY is not set: {Advice}." : null;
        if (CanOpenX11Display(display) == false)
            return $"The game needs a display, and the display \"{display}\" cannot be opened: {Advice}.";
        return null;
    }

    /// <summary>Whether the X server in DISPLAY answers; null when the X library is not there to ask.</summary>
    private static bool? CanOpenX11Display(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint library))
            return null;
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out nint close))
                return null;
            nint name = Marshal.StringToCoTaskMemUTF8(display);
            try
            {
                nint connection = ((delegate* unmanaged<nint, nint>)open)(name);
                if (connection == 0)
                    return false;
                _ = ((delegate* unmanaged<nint, int>)close)(connection);
                return true;
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
            }
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
