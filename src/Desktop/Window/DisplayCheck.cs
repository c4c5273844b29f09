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

    /// <summary>
    /// Whether the X server in DISPLAY answers; null when the X library is not there to ask. The
    /// check is X's own handshake through xcb, without the requests a full Xlib display adds, and
    /// the library stays loaded: the window library loads it next, on the way to the first frame.
    /// </summary>
    private static bool? CanOpenX11Display(string display)
    {
        if (!NativeLibrary.TryLoad("libxcb.so.1", out nint library))
            return CanOpenWithXlib(display);
        if (!NativeLibrary.TryGetExport(library, "xcb_connect", out nint connect)
            || !NativeLibrary.TryGetExport(library, "xcb_connection_has_error", out nint hasError)
            || !NativeLibrary.TryGetExport(library, "xcb_disconnect", out nint disconnect))
            return CanOpenWithXlib(display);
        nint name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            // xcb hands back a connection object even when it fails, holding the error.
            nint connection = ((delegate* unmanaged<nint, int*, nint>)connect)(name, null);
            if (connection == 0)
                return false;
            bool answered = ((delegate* unmanaged<nint, int>)hasError)(connection) == 0;
            ((delegate* unmanaged<nint, void>)disconnect)(connection);
            return answered;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    private static bool? CanOpenWithXlib(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint library))
            return null;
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
}
