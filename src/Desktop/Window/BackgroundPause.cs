
using Platform.Logging;
using Platform.Loop;

namespace Match3.Desktop.Window;

/// <summary>
/// Stops game time while the window is minimised or has lost the focus, as a phone app stops
/// when it goes to the background, and lets go of every finger, button and key. When the window
/// comes back the time scale the game had is restored, unless the game set another meanwhile.
/// </summary>
internal sealed class BackgroundPause
{
    public bool isPaused { get; private set; }

    /// <summary>Called once per frame, before the frame runs, with the window's state.</summary>
    public void Update(bool minimized, bool focused)
    {
        bool background = minimized || !focused;
        if (background == isPaused)
            return;
        // The background is one cause of the game's pause; a full-window ad is another.
        GamePause.Set(PauseCause.Background, background);
        isPaused = background;
        Log.Debug(background ? "The window went to the background: the game pauses." : "The window came back: the game goes on.");
    }
}
