using System.Runtime.InteropServices;

namespace Match3.Desktop.Tests.Support;

/// <summary>The X client calls the tests' X11 helpers share: a connection to the display, flushed and closed.</summary>
internal static partial class X11Display
{
    [LibraryImport("libX11.so.6")]
    public static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    public static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    public static partial int XCloseDisplay(nint display);
}
