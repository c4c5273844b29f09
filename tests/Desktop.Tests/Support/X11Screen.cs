using System.Runtime.InteropServices;
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Tests.Support;

/// <summary>
/// What the X server shows of a process's window, read from the server (XGetImage): the picture a
/// player sees, whatever the window's back buffer holds.
/// </summary>
internal static unsafe partial class X11Screen
{
    private const int ZPixmap = 2;
    private static readonly nuint AllPlanes = nuint.MaxValue;

    /// <summary>The window's picture, or null where there is no X display or no such window.</summary>
    public static Picture? WindowOf(int processId, int width, int height) => X11Display.TryUse(display =>
    {
        // What the program sent before is drawn by the time this connection's requests are answered.
        _ = X11Display.XSync(display, 0);
        nint window = X11Display.WindowOf(display, processId);
        if (window == 0)
            return null;
        XImage* image = XGetImage(display, window, 0, 0, (uint)width, (uint)height, AllPlanes, ZPixmap);
        if (image == null)
            return null;
        try
        {
            return image->bitsPerPixel == 32 ? Read(image) : null;
        }
        finally
        {
            _ = XDestroyImage(image);
        }
    }, (Picture?)null);

    // A 24-bit window of 32-bit pixels, red in the third byte as a TrueColor visual has it.
    private static Picture Read(XImage* image)
    {
        var pixels = new RColor[image->width * image->height];
        for (int y = 0; y < image->height; y++)
        {
            uint* row = (uint*)(image->data + (nint)y * image->bytesPerLine);
            for (int x = 0; x < image->width; x++)
            {
                uint value = row[x];
                pixels[y * image->width + x] = new RColor((byte)(value >> 16), (byte)(value >> 8), (byte)value, (byte)255);
            }
        }
        return Picture.FromPixels(image->width, image->height, pixels);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int width, height, xoffset, format;
        public byte* data;
        public int byteOrder, bitmapUnit, bitmapBitOrder, bitmapPad, depth, bytesPerLine, bitsPerPixel;
    }

    [LibraryImport("libX11.so.6")]
    private static partial XImage* XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(XImage* image);
}
