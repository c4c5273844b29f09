using System.Runtime.InteropServices;

namespace Match3.Desktop.Tests.Support;

/// <summary>
/// Key events sent to the X display as a keyboard would send them (XTest), to the window with the
/// focus. A tap sends the press and the release at once, faster than a frame, as scripted input does;
/// taps of one key follow each other <see cref="TapSpacingMs"/> apart (the X library takes a release
/// and a press of one key closer than 20 ms for the keyboard's own repeat).
/// </summary>
internal static partial class X11Keys
{
    public const uint Return = 0xff0d;
    public const uint BackSpace = 0xff08;
    public const uint Escape = 0xff1b;
    public const uint LetterP = 0x70;
    public const int TapSpacingMs = 30;

    /// <summary>False where the display or the XTest library is missing.</summary>
    public static bool Tap(uint keysym, int times = 1) => X11Display.TryUse(display =>
    {
        byte code = XKeysymToKeycode(display, keysym);
        for (int i = 0; i < times; i++)
        {
            _ = XTestFakeKeyEvent(display, code, 1, i == 0 ? 0u : (nuint)TapSpacingMs);
            _ = XTestFakeKeyEvent(display, code, 0, 0);
        }
        return code != 0;
    }, false);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
