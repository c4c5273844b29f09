using System.Runtime.InteropServices;

namespace Match3.Desktop.Native;

/// <summary>
/// raylib's framebuffer blit as the library itself declares it (the bindings in use carry an older,
/// argument-less form): copies a rectangle of the bound read framebuffer to the bound draw one.
/// </summary>
internal static partial class RlglBlit
{
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>A rectangle of the read framebuffer to the same place of the draw framebuffer, pixel for pixel.</summary>
    public static void Copy(int width, int height, int bufferMask) => BlitFramebuffer(0, 0, width, height, 0, 0, width, height, bufferMask);
}
