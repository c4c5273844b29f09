namespace Platform.Storage;

/// <summary>
/// The background saves this process has under way, by file: a store opened on a file waits for
/// them first, so that it reads what was saved and not the state before. Finished saves leave it.
/// </summary>
internal static class PendingSaves
{
    private static readonly object _gate = new();
    private static readonly List<(string path, Task save)> _saves = [];

    public static void Add(string path, Task save)
    {
        string full = Path.GetFullPath(path);
        lock (_gate)
        {
            _saves.RemoveAll(s => s.save.IsCompleted);
            _saves.Add((full, save));
        }
    }

    public static void WaitFor(string path)
    {
        string full = Path.GetFullPath(path);
        Task[] saves;
        lock (_gate)
        {
            _saves.RemoveAll(s => s.save.IsCompleted);
            saves = [.. _saves.Where(s => s.path == full).Select(s => s.save)];
        }
        Task.WaitAll(saves);
    }
}
