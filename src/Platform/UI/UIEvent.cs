namespace Platform.UI;

/// <summary>
/// A widget event such as a button's click. Handlers set up by the scene
/// (<see cref="AddPersistentListener"/>) stay when the game clears the handlers it added at run
/// time (<see cref="AddListener"/>, <see cref="RemoveAllListeners"/>). Raising it calls the scene's
/// handlers first, then the run-time ones, each in the order added; a handler that throws is
/// reported to the error log and the others still run.
/// </summary>
public sealed class UIEvent
{
    private ListenerList<Action> _listeners;

    /// <summary>A handler that belongs to the scene's setup.</summary>
    public void AddPersistentListener(Action handler) => _listeners.AddPersistent(handler);

    public void AddListener(Action handler) => _listeners.AddRuntime(handler);

    public void RemoveListener(Action handler) => _listeners.Remove(handler);

    /// <summary>Removes the handlers added at run time; the scene's stay.</summary>
    public void RemoveAllListeners() => _listeners.ClearRuntime();

    public int persistentListenerCount => _listeners.persistent.Length;

    public int listenerCount => _listeners.runtime.Length;

    public void Invoke()
    {
        Call(_listeners.persistent);
        Call(_listeners.runtime);
    }

    private static void Call(Action[] handlers)
    {
        foreach (Action handler in handlers)
        {
            try
            {
                handler();
            }
            catch (Exception ex)
            {
                ListenerList<Action>.Report(ex);
            }
        }
    }
}

/// <summary>A widget event with a value (a switch's new state, an input's text); see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private ListenerList<Action<T>> _listeners;

    public void AddPersistentListener(Action<T> handler) => _listeners.AddPersistent(handler);

    public void AddListener(Action<T> handler) => _listeners.AddRuntime(handler);

    public void RemoveListener(Action<T> handler) => _listeners.Remove(handler);

    /// <summary>Removes the handlers added at run time; the scene's stay.</summary>
    public void RemoveAllListeners() => _listeners.ClearRuntime();

    public int persistentListenerCount => _listeners.persistent.Length;

    public int listenerCount => _listeners.runtime.Length;

    public void Invoke(T value)
    {
        Call(_listeners.persistent, value);
        Call(_listeners.runtime, value);
    }

    private static void Call(Action<T>[] handlers, T value)
    {
        foreach (Action<T> handler in handlers)
        {
            try
            {
                handler(value);
            }
            catch (Exception ex)
            {
                ListenerList<Action<T>>.Report(ex);
            }
        }
    }
}
