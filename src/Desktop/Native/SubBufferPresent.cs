using System.Runtime.InteropServices;

namespace Match3.Desktop.Native;

/// <summary>
/// Shows a rectangle of the window's back buffer on the window without a swap
/// (GLX_MESA_copy_sub_buffer). Nothing but a swap makes a back buffer's content undefined, so a
/// window shown this way keeps its last frame there: the next frame need only be drawn, and shown,
/// where it changed. Taken only on a software GL under X11, where showing a frame is the processor
/// copying the window's pixels to the X server and both the drawing and the copy cost by the pixel;
/// a GPU's swap stays as it is, with its vertical sync.
/// </summary>
internal sealed unsafe class SubBufferPresent
{
    private const int GlRenderer = 0x1F01;
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast"];

    private const int GlxWidth = 0x801D;
    private const int GlxHeight = 0x801E;

    private readonly nint _display;
    private readonly nint _drawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copySubBuffer;
    private readonly delegate* unmanaged<nint, nint, int, uint*, void> _queryDrawable;
    private int _swappedWidth = -1, _swappedHeight = -1;

    private SubBufferPresent(nint display, nint drawable, nint copySubBuffer, void* queryDrawable)
    {
        _display = display;
        _drawable = drawable;
        _copySubBuffer = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copySubBuffer;
        _queryDrawable = (delegate* unmanaged<nint, nint, int, uint*, void>)queryDrawable;
    }

    /// <summary>
    /// The present for the window whose GL context is current, or null where it cannot be had: not
    /// X11's GLX, no copy of a part of the back buffer, or a GPU.
    /// </summary>
    public static SubBufferPresent? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || !TryLoad(out nint glx))
            return null;
        var currentDisplay = (delegate* unmanaged<nint>)Export(glx, "glXGetCurrentDisplay");
        var currentDrawable = (delegate* unmanaged<nint>)Export(glx, "glXGetCurrentDrawable");
        var procAddress = (delegate* unmanaged<byte*, nint>)Export(glx, "glXGetProcAddressARB");
        var queryExtensions = (delegate* unmanaged<nint, int, byte*>)Export(glx, "glXQueryExtensionsString");
        void* queryDrawable = Export(glx, "glXQueryDrawable");
        if (currentDisplay == null || currentDrawable == null || procAddress == null || queryExtensions == null || queryDrawable == null)
            return null;
        nint display = currentDisplay(), drawable = currentDrawable();
        if (display == 0 || drawable == 0 || !TryDefaultScreen(display, out int screen))
            return null;
        string extensions = Marshal.PtrToStringUTF8((nint)queryExtensions(display, screen)) ?? "";
        if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            return null;
        var getString = (delegate* unmanaged<int, byte*>)ProcAddress(procAddress, "glGetString");
        string renderer = getString == null ? "" : Marshal.PtrToStringUTF8((nint)getString(GlRenderer)) ?? "";
        if (!SoftwareRenderers.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase)))
            return null;
        nint copySubBuffer = ProcAddress(procAddress, "glXCopySubBufferMESA");
        return copySubBuffer == 0 ? null : new SubBufferPresent(display, drawable, copySubBuffer, queryDrawable);
    }

    /// <summary>
    /// Shows the rectangle (in window pixels from the top left) of a frame drawn at this size, once
    /// the GL has drawn it; the back buffer keeps it all. False, showing nothing, when the buffer
    /// may not be of the frame's size: the window was resized since the last swap (only a swap has
    /// the GL take the window's new size). The frame must then be shown with a swap.
    /// </summary>
    public bool Present(int x, int y, int width, int height, int frameWidth, int frameHeight)
    {
        uint windowWidth = 0, windowHeight = 0;
        _queryDrawable(_display, _drawable, GlxWidth, &windowWidth);
        _queryDrawable(_display, _drawable, GlxHeight, &windowHeight);
        // A rectangle beyond the buffer is an X error, which ends the program.
        if (windowWidth != frameWidth || windowHeight != frameHeight || frameWidth != _swappedWidth || frameHeight != _swappedHeight)
            return false;
        int right = Math.Min(x + width, frameWidth), bottom = Math.Min(y + height, frameHeight);
        x = Math.Max(x, 0);
        y = Math.Max(y, 0);
        if (right > x && bottom > y)
            _copySubBuffer(_display, _drawable, x, frameHeight - bottom, right - x, bottom - y); // GL counts rows from the bottom
        return true;
    }

    /// <summary>Says that a frame of this size was shown with a swap: the buffer takes the window's size from there.</summary>
    public void Swapped(int frameWidth, int frameHeight) => (_swappedWidth, _swappedHeight) = (frameWidth, frameHeight);

    private static bool TryLoad(out nint glx) =>
        NativeLibrary.TryLoad("libGLX.so.0", out glx) || NativeLibrary.TryLoad("libGL.so.1", out glx);

    private static void* Export(nint library, string name) =>
        NativeLibrary.TryGetExport(library, name, out nint address) ? (void*)address : null;

    private static nint ProcAddress(delegate* unmanaged<byte*, nint> procAddress, string name)
    {
        byte[] bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* characters = bytes)
            return procAddress(characters);
    }

    private static bool TryDefaultScreen(nint display, out int screen)
    {
        screen = 0;
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11))
            return false;
        var defaultScreen = (delegate* unmanaged<nint, int>)Export(x11, "XDefaultScreen");
        if (defaultScreen == null)
            return false;
        screen = defaultScreen(display);
        return true;
    }
}
