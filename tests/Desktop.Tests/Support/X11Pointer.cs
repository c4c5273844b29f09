using System.Runtime.InteropServices;

namespace Match3.Desktop.Tests.Support;

/// <summary>
/// Mouse events sent to the X display as the mouse would send them (XTest): the pointer moved to a
/// point of the screen, and a click whose press and release go out at once, faster than a frame.
/// </summary>
internal static partial class X11Pointer
{
    /// <summary>Clicks the left button at a point of the screen; false where the display or the XTest library is missing.</summary>
    public static bool Click(int x, int y) => X11Display.TryUse(display =>
    {
        _ = XTestFakeMotionEvent(display, -1, x, y, 0);
        _ = X11Display.XSync(display, 0);
        _ = XTestFakeButtonEvent(display, 1, 1, 0);
        _ = XTestFakeButtonEvent(display, 1, 0, 0);
        return true;
    }, false);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}
