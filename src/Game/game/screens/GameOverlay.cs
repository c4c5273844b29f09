
namespace Match3.Game.Screens;

/// <summary>
/// Screens that open over the playing scene (the tester's parameter scene and the scene it exits to)
/// keep the game under them. The playing scene is set aside rather than unloaded: its components are
/// switched off, so it neither draws nor takes input, while its objects stay active and its sequences
/// keep their place; its music plays on. Game time stands still through <see cref="GamePause"/>.
/// Going back switches on exactly what was switched off and returns to the same game, clock and board.
/// </summary>
public static class GameOverlay
{
    private static readonly List<Component> _switchedOff = [];
    private static Scene? _under;

    private static readonly bool _resetRegistered = ProcessState.Register(() =>
    {
        _switchedOff.Clear();
        _under = null;
    });

    /// <summary>Whether a screen is open over the playing scene.</summary>
    public static bool isOpen => _under is not null;

    /// <summary>
    /// Opens the named scene in place of <paramref name="from"/>: over the playing scene when
    /// <paramref name="from"/> is the shown playing scene, in place of the open overlay when it is one,
    /// otherwise in place of every open scene.
    /// </summary>
    public static void LoadInPlaceOf(Scene from, string name)
    {
        if (_under is Scene under && !ReferenceEquals(from, under) && from.isLoaded)
        {
            Scene next = SceneManager.LoadScene(name, LoadSceneMode.Additive);
            SceneManager.SetActiveScene(next);
            SceneManager.UnloadScene(from.name);
            return;
        }
        if (_under is null && from.name == PlayingScene.Name && from.isLoaded)
        {
            SetAside(from);
            GamePause.Set(PauseCause.ParameterScreen, true);
            Scene next = SceneManager.LoadScene(name, LoadSceneMode.Additive);
            SceneManager.SetActiveScene(next);
            return;
        }
        SceneManager.LoadScene(name);
    }

    /// <summary>
    /// Closes the overlay <paramref name="from"/> and goes back to the game under it; without one,
    /// loads the playing scene in place of the scenes shown.
    /// </summary>
    public static void BackToGame(Scene from)
    {
        if (_under is not Scene under || !under.isLoaded)
        {
            _under = null;
            _switchedOff.Clear();
            GamePause.Set(PauseCause.ParameterScreen, false);
            SceneManager.LoadScene(PlayingScene.Name);
            return;
        }
        SceneManager.UnloadScene(from.name);
        SceneManager.SetActiveScene(under);
        _under = null;
        foreach (Component component in _switchedOff)
            if (component.IsAlive())
                component.enabled = true;
        _switchedOff.Clear();
        GamePause.Set(PauseCause.ParameterScreen, false);
    }

    private static void SetAside(Scene playing)
    {
        _under = playing;
        foreach (GameObject root in playing.GetRootGameObjects())
        {
            foreach (Component component in root.GetComponentsInChildren<Component>(includeInactive: true))
            {
                // Sound is left on: a paused game keeps its music, as it keeps it behind its pause screen.
                if (!component.enabled || component is AudioSource)
                    continue;
                component.enabled = false;
                _switchedOff.Add(component);
            }
        }
    }
}
