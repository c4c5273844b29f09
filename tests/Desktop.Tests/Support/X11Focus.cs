using System.Runtime.InteropServices;

namespace Match3.Desktop.Tests.Support;

/// <summary>Takes the keyboard focus away from every window of the X display, as clicking another program would.</summary>
internal static partial class X11Focus
{
    /// <summary>False where there is no X display to ask (another system, or no X library).</summary>
    public static bool DropFocus() => X11Display.TryUse(display =>
    {
        _ = XSetInputFocus(display, 0, 0, 0); // no window, revert to none, now
        return true;
    }, false);

    /// <summary>
    /// Gives the keyboard focus to the top-level window of that process, as clicking it would (there
    /// is no window manager to do it); false where there is no X display or no such window.
    /// </summary>
    public static bool FocusWindowOf(int processId) => X11Display.TryUse(display =>
    {
        nint window = X11Display.WindowOf(display, processId);
        if (window != 0)
            _ = XSetInputFocus(display, window, RevertToParent, 0);
        return window != 0;
    }, false);

    private const int RevertToParent = 2;

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(nint display, nint focus, int revertTo, nint time);
}
