using System.Runtime.InteropServices;
using Raylib_cs;

namespace Match3.Desktop.Audio;

/// <summary>
/// Keeps the search for a sound device quiet. Without a sound card the ALSA library writes some
/// thirty lines of configuration errors to the console while the device is looked for, and raylib
/// adds a warning; the game's own line says what matters (it runs silent). The quiet lasts only
/// while the device is opened, so later errors still show.
/// </summary>
internal sealed unsafe class QuietAudioProbe : IDisposable
{
    private readonly nint _setHandler;
    private readonly nint _library;

    private QuietAudioProbe()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out _library))
            return;
        if (!NativeLibrary.TryGetExport(_library, "snd_lib_error_set_handler", out nint setHandler))
            return;
        _setHandler = setHandler;
        SetHandler(Marshal.GetFunctionPointerForDelegate(_ignore));
    }

    public static QuietAudioProbe Begin() => new();

    public void Dispose()
    {
        if (_setHandler != 0)
            SetHandler(0); // back to ALSA's own handler
        if (_library != 0)
            NativeLibrary.Free(_library);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    private void SetHandler(nint handler) => _ = ((delegate* unmanaged<nint, int>)_setHandler)(handler);

    // ALSA's handler is variadic (file, line, function, err, fmt, ...); one that ignores them all never reads the extra arguments.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(nint file, int line, nint function, int err, nint format);

    private static readonly ErrorHandler _ignore = static (_, _, _, _, _) => { };
}
