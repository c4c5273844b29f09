namespace Platform.Loop;

/// <summary>Why game time stands still.</summary>
public enum PauseCause
{
    /// <summary>The window is minimised or has lost the focus.</summary>
    Background,

    /// <summary>A full-window ad covers the game, as an ad's own screen sends a phone game to the background.</summary>
    FullWindowAd,

    /// <summary>The tester's ad inspector is open over the game.</summary>
    AdInspector,

    /// <summary>The tester's parameter screen (or the screen it exits to) is open over a game.</summary>
    ParameterScreen,

    /// <summary>The player paused the game (Escape); the pause screen is shown.</summary>
    PauseScreen,
}

/// <summary>
/// The one place that knows every reason for the game to stand still and sets the time scale from
/// all of them: time stops when the first cause begins (every finger, button and key is let go
/// then) and comes back when the last one ends, so no cause ends another's pause. Frame-loop thread only.
/// </summary>
public static class GamePause
{
    private const float DefaultSavedTimeScale = 1f;

    private static readonly HashSet<PauseCause> _causes = [];
    private static float _savedTimeScale = DefaultSavedTimeScale;
    private static readonly bool _resetRegistered = ProcessState.Register(Reset);

    public static bool isPaused => _causes.Count > 0;

    public static bool IsPausedBy(PauseCause cause) => _causes.Contains(cause);

    public static void Set(PauseCause cause, bool paused)
    {
        if (paused)
        {
            if (!_causes.Add(cause))
                return;
            InputFeed.ReleaseAll();
            if (_causes.Count == 1)
            {
                _savedTimeScale = Time.timeScale;
                Time.timeScale = 0f;
            }
        }
        else if (_causes.Remove(cause) && _causes.Count == 0 && Time.timeScale == 0f)
        {
            // A game that changed the time scale while paused keeps its own choice.
            Time.timeScale = _savedTimeScale;
        }
    }

    private static void Reset()
    {
        _causes.Clear();
        _savedTimeScale = DefaultSavedTimeScale;
    }
}
