using Match3.Desktop.App;
using Match3.Desktop.Window;

namespace Match3.Desktop.Tests.Support;

/// <summary>
/// One real game window for all window tests (raylib has one per process), opened on the display
/// <see cref="DisplayServer"/> finds, silent, with a scripted pointer instead of the mouse.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public WindowFixture()
    {
        if (DisplayServer.problem is not null)
            return;
        pointer = new ScriptedPointer();
        backend = DesktopBackend.Open(new WindowOptions { targetFps = 0, vsync = false }, sound: false, pointer);
    }

    internal DesktopBackend? backend { get; }

    internal ScriptedPointer? pointer { get; }

    public void Dispose() => backend?.Dispose();
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
