using Platform.InputModel;
using Platform.UI;
using Raylib_cs;

namespace Match3.Desktop.Window;

/// <summary>
/// F11 and Alt+Enter switch the window between its place on the desktop and the whole screen
/// (borderless, the way desktop games do it, without changing the display's mode). It remembers the
/// last windowed place, which is what the next run opens at.
/// </summary>
internal sealed class FullScreenToggle
{
    public bool isOn => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The window's place the last time it was not full-screen.</summary>
    public WindowPlace windowed { get; private set; } = Current(false);

    /// <summary>Call after the engine's frame: reads the keys as the game saw them.</summary>
    public void Update()
    {
        bool alt = Platform.InputModel.Input.GetKey(KeyCode.LeftAlt) || Platform.InputModel.Input.GetKey(KeyCode.RightAlt);
        if (Platform.InputModel.Input.GetKeyDown(KeyCode.F11) || (alt && Platform.InputModel.Input.GetKeyDown(KeyCode.Return)))
            Toggle();
        else if (!isOn && !Raylib.IsWindowMinimized() && Raylib.GetWindowPosition() is var at && ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) != (windowed.x, windowed.y, windowed.width, windowed.height))
            windowed = Current(false);
    }

    public void Toggle()
    {
        if (!isOn)
            windowed = Current(false);
        Raylib.ToggleBorderlessWindowed();
        if (!isOn)
        {
            // Back to the desktop: the place it had, which the window manager may not restore itself.
            Raylib.SetWindowSize(windowed.width, windowed.height);
            Raylib.SetWindowPosition(windowed.x, windowed.y);
        }
    }

    /// <summary>Puts the window where an earlier run left it (when that place is on a screen now), full-screen if it was.</summary>
    public void Restore(WindowPlace place)
    {
        int monitor = Raylib.GetCurrentMonitor();
        if (place.x >= 0 && place.y >= 0 && place.x < Raylib.GetMonitorWidth(monitor) && place.y < Raylib.GetMonitorHeight(monitor))
            Raylib.SetWindowPosition(place.x, place.y);
        windowed = Current(false);
        if (place.fullScreen && !isOn)
            Toggle();
    }

    /// <summary>What to keep for the next run: the windowed place, and whether the window is full-screen now.</summary>
    public WindowPlace ToKeep() => windowed with { fullScreen = isOn };

    private static WindowPlace Current(bool fullScreen)
    {
        System.Numerics.Vector2 at = Raylib.GetWindowPosition();
        return new WindowPlace((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), fullScreen);
    }
}
