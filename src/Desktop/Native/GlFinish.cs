using System.Runtime.InteropServices;

namespace Match3.Desktop.Native;

/// <summary>
/// OpenGL's glFinish, which raylib does not expose: waits until the GL has done all it was given.
/// Found through the library that made the context (libGLX on Linux, opengl32 on Windows, the
/// OpenGL framework on macOS); where none answers, waiting does nothing.
/// </summary>
internal static unsafe class GlFinish
{
    private static delegate* unmanaged<void> _finish;
    private static bool _looked;

    /// <summary>Blocks until the GL has carried out every command given so far.</summary>
    public static void Wait()
    {
        if (!_looked)
        {
            _finish = Find();
            _looked = true;
        }
        if (_finish is not null)
            _finish();
    }

    private static delegate* unmanaged<void> Find()
    {
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGLX.so.0", out nint glx)
            && NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out nint getProcAddress))
        {
            nint name = Marshal.StringToHGlobalAnsi("glFinish");
            try
            {
                return (delegate* unmanaged<void>)((delegate* unmanaged<nint, nint>)getProcAddress)(name);
            }
            finally
            {
                Marshal.FreeHGlobal(name);
            }
        }
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (NativeLibrary.TryLoad(library, out nint gl) && NativeLibrary.TryGetExport(gl, "glFinish", out nint finish))
            return (delegate* unmanaged<void>)finish;
        return null;
    }
}
