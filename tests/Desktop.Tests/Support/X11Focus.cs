using System.Runtime.InteropServices;

namespace Match3.Desktop.Tests.Support;

/// <summary>Takes the keyboard focus away from every window of the X display, as clicking another program would.</summary>
internal static partial class X11Focus
{
    /// <summary>False where there is no X display to ask (another system, or no X library).</summary>
    public static bool DropFocus()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            nint display = X11Display.XOpenDisplay(0);
            if (display == 0)
                return false;
            _ = XSetInputFocus(display, 0, 0, 0); // no window, revert to none, now
            _ = X11Display.XSync(display, 0);
            _ = X11Display.XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    /// <summary>
    /// Gives the keyboard focus to the top-level window of that process, as clicking it would (there
    /// is no window manager to do it); false where there is no X display or no such window.
    /// </summary>
    public static unsafe bool FocusWindowOf(int processId)
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            nint display = X11Display.XOpenDisplay(0);
            if (display == 0)
                return false;
            bool found = false;
            nint pidAtom = XInternAtom(display, "_NET_WM_PID", onlyIfExists: 1);
            if (pidAtom != 0 && XQueryTree(display, XDefaultRootWindow(display), out _, out _, out nint* children, out uint count) != 0)
            {
                for (uint i = 0; i < count && !found; i++)
                {
                    found = WindowProcess(display, children[i], pidAtom) == processId;
                    if (found)
                        _ = XSetInputFocus(display, children[i], RevertToParent, 0);
                }
                if (children != null)
                    _ = XFree((nint)children);
            }
            _ = X11Display.XSync(display, 0);
            _ = X11Display.XCloseDisplay(display);
            return found;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    // The process id the window's client wrote on it, or -1.
    private static unsafe long WindowProcess(nint display, nint window, nint pidAtom)
    {
        const nint Cardinal = 6;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, out _, out int format, out nuint items, out _, out nint data) != 0 || data == 0)
            return -1;
        // A 32-bit property arrives as C longs.
        long pid = format == 32 && items == 1 ? *(long*)data : -1;
        _ = XFree(data);
        return pid;
    }

    private const int RevertToParent = 2;

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint* children, out uint count);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(nint display, nint focus, int revertTo, nint time);
}
