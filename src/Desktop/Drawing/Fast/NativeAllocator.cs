using System.Runtime.InteropServices;

namespace Match3.Desktop.Drawing.Fast;

/// <summary>
/// The C allocator's settings. glibc raises the size from which it gives a block its own mapping
/// each time such a block is freed; after start-up frees its large buffers (font files, pixels
/// before upload, render targets), later large blocks then come from the main heap, which does not
/// shrink, and the process keeps about 20 MB it no longer uses. A fixed threshold keeps large
/// blocks in their own mappings, handed back to the system when freed.
/// The main heap gives back its free top only beyond a few MB: the renderer mallocs and frees some
/// hundred KB every frame, and with glibc's default of 128 KB each frame grew and shrank the heap,
/// a system call and some 50 fresh zeroed pages a frame (when little else holds the heap's top, as in
/// a natively compiled program).
/// </summary>
internal static partial class NativeAllocator
{
    private const int MmapThresholdParameter = -3;
    private const int TrimThresholdParameter = -1;
    private const int LargeBlockBytes = 128 * 1024;
    private const int KeptFreeTopBytes = 4 * 1024 * 1024;

    /// <summary>Fixes glibc's thresholds; does nothing on other systems or C libraries.</summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = mallopt(MmapThresholdParameter, LargeBlockBytes);
            _ = mallopt(TrimThresholdParameter, KeptFreeTopBytes);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): it has its own way with large blocks.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int mallopt(int parameter, int value);
}
