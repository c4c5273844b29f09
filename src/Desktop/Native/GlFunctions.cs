using System.Runtime.InteropServices;

namespace Match3.Desktop.Native;

/// <summary>
/// OpenGL functions that raylib does not expose, found through the library that made the context
/// (libGLX on Linux, opengl32 on Windows, the OpenGL framework on macOS). Call with the window's
/// context current.
/// </summary>
internal static unsafe class GlFunctions
{
    /// <summary>The function's address, or 0 where no library answers for it.</summary>
    public static nint Find(string name)
    {
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGLX.so.0", out nint glx)
            && NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out nint getProcAddress))
        {
            nint ansiName = Marshal.StringToHGlobalAnsi(name);
            try
            {
                return ((delegate* unmanaged<nint, nint>)getProcAddress)(ansiName);
            }
            finally
            {
                Marshal.FreeHGlobal(ansiName);
            }
        }
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out nint gl) && NativeLibrary.TryGetExport(gl, name, out nint function) ? function : 0;
    }
}
