namespace Platform.UI;

/// <summary>
/// The handlers of a widget event: those set up with the scene and those added while the game
/// runs, kept apart. The arrays are replaced on every change, so a handler may add or remove
/// handlers while the event is raised without disturbing that call.
/// </summary>
internal struct ListenerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate[]? _persistent;
    private TDelegate[]? _runtime;

    public readonly TDelegate[] persistent => _persistent ?? [];
    public readonly TDelegate[] runtime => _runtime ?? [];

    public void AddPersistent(TDelegate handler) => _persistent = [.. persistent, handler];

    public void AddRuntime(TDelegate handler) => _runtime = [.. runtime, handler];

    /// <summary>Removes the last run-time copy of the handler, else the last scene copy.</summary>
    public void Remove(TDelegate handler)
    {
        if (!TryRemove(ref _runtime, handler))
            TryRemove(ref _persistent, handler);
    }

    public void ClearRuntime() => _runtime = null;

    public void ClearPersistent() => _persistent = null;

    private static bool TryRemove(ref TDelegate[]? list, TDelegate handler)
    {
        if (list is null)
            return false;
        int index = Array.LastIndexOf(list, handler);
        if (index < 0)
            return false;
        TDelegate[] shorter = new TDelegate[list.Length - 1];
        Array.Copy(list, 0, shorter, 0, index);
        Array.Copy(list, index + 1, shorter, index, list.Length - index - 1);
        list = shorter;
        return true;
    }

    internal static void Report(Exception ex) => Log.Error($"A UI event handler failed: {ex}");
}
