using System.Runtime.InteropServices;

namespace Match3.Desktop.Input;

/// <summary>
/// Counts the mouse's button presses and releases as the X server sends them, on a connection of
/// its own (XInput 2 raw events on the root window), so that a click pressed and released between
/// two frames is known: raylib keeps only each button's state at the frame, in which such a click
/// never shows. Raw events carry no window: the pointer decides whether a press was the game's.
/// Only where the window runs on X11; <see cref="TryOpen"/> gives null elsewhere.
/// </summary>
internal sealed unsafe partial class X11ButtonWatch : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int XEventSize = 192;

    // XGenericEventCookie and XIRawEvent, as laid out on a 64-bit system.
    private const int CookieExtension = 32;
    private const int CookieEvtype = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    /// <summary>X numbers the buttons from 1: left, middle, right (4 to 7 are the wheel).</summary>
    private static readonly int[] _buttonOfX = [-1, 0, 2, 1];

    private readonly nint _display;
    private readonly int _opcode;
    private readonly int[] _presses = new int[3];
    private readonly int[] _releases = new int[3];
    private bool _disposed;

    private X11ButtonWatch(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A watch on the display the window uses; null without X11 or its input extension.</summary>
    public static X11ButtonWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return null;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0)
                return null;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension\0"u8, out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            _ = XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            _ = XFlush(display);
            return new X11ButtonWatch(display, opcode);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads what the server sent since the last call and adds it to the counts.</summary>
    public void Read()
    {
        if (_disposed)
            return;
        byte* xEvent = stackalloc byte[XEventSize];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, xEvent);
            if (*(int*)xEvent != GenericEvent || *(int*)(xEvent + CookieExtension) != _opcode || XGetEventData(_display, xEvent) == 0)
                continue;
            int type = *(int*)(xEvent + CookieEvtype);
            int detail = *(int*)(*(byte**)(xEvent + CookieData) + RawDetail);
            XFreeEventData(_display, xEvent);
            if (detail < 1 || detail >= _buttonOfX.Length)
                continue;
            int button = _buttonOfX[detail];
            if (type == XIRawButtonPress)
                _presses[button]++;
            else if (type == XIRawButtonRelease)
                _releases[button]++;
        }
    }

    /// <summary>
    /// Where the pointer is now on the screen (from its top-left corner), as the server knows it: a
    /// click faster than a frame may come with a move the window has not reported yet.
    /// </summary>
    public bool TryPointer(out int x, out int y)
    {
        x = y = 0;
        if (_disposed)
            return false;
        return XQueryPointer(_display, XDefaultRootWindow(_display), out _, out _, out x, out y, out _, out _, out _) != 0;
    }

    /// <summary>Whether the button went down and came up again since the last take, and forgets it.</summary>
    public bool TakeClick(int button)
    {
        bool clicked = _presses[button] > 0 && _releases[button] > 0;
        _presses[button] = 0;
        _releases[button] = 0;
        return clicked;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _ = XCloseDisplay(_display);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryExtension(nint display, ReadOnlySpan<byte> name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, byte* xEvent);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(nint display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(nint display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(nint display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
