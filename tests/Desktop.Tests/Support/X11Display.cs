using System.Runtime.InteropServices;

namespace Match3.Desktop.Tests.Support;

/// <summary>
/// The X client calls the tests' X11 helpers share: a connection to the display, flushed and
/// closed, and the top-level window a process opened.
/// </summary>
internal static unsafe partial class X11Display
{
    /// <summary>
    /// Runs <paramref name="use"/> on a connection of its own to the display, then flushes and
    /// closes it; <paramref name="without"/> where there is no X display to ask (another system, no
    /// display, or a missing X library).
    /// </summary>
    public static T TryUse<T>(Func<nint, T> use, T without)
    {
        if (!OperatingSystem.IsLinux())
            return without;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0)
                return without;
            try
            {
                return use(display);
            }
            finally
            {
                _ = XSync(display, 0);
                _ = XCloseDisplay(display);
            }
        }
        catch (DllNotFoundException)
        {
            return without;
        }
    }

    /// <summary>The top-level window on which that process wrote its id, or 0.</summary>
    public static nint WindowOf(nint display, int processId)
    {
        nint pidAtom = XInternAtom(display, "_NET_WM_PID", onlyIfExists: 1);
        if (pidAtom == 0 || XQueryTree(display, XDefaultRootWindow(display), out _, out _, out nint* children, out uint count) == 0)
            return 0;
        nint found = 0;
        for (uint i = 0; i < count && found == 0; i++)
            if (WindowProcess(display, children[i], pidAtom) == processId)
                found = children[i];
        if (children != null)
            _ = XFree((nint)children);
        return found;
    }

    // The process id the window's client wrote on it, or -1.
    private static long WindowProcess(nint display, nint window, nint pidAtom)
    {
        const nint Cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, out _, out int format, out nuint items, out _, out nint data) != 0 || data == 0)
            return -1;
        // A 32-bit property arrives as C longs.
        long pid = format == 32 && items == 1 ? *(long*)data : -1;
        _ = XFree(data);
        return pid;
    }

    [LibraryImport("libX11.so.6")]
    public static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint* children, out uint count);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    public static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    public static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    public static partial int XCloseDisplay(nint display);
}
