namespace Match3.Desktop.Native;

/// <summary>
/// OpenGL's glFinish, which raylib does not expose: waits until the GL has done all it was given.
/// Where no GL library answers for it, waiting does nothing.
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
            _finish = (delegate* unmanaged<void>)GlFunctions.Find("glFinish");
            _looked = true;
        }
        if (_finish is not null)
            _finish();
    }
}
