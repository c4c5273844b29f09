namespace Platform.Android.StandIns;

/// <summary>A toast that the Android stand-in showed: its text and its length code (0 short, 1 long).</summary>
public sealed record ShownToast(string text, int duration);

/// <summary>
/// The toasts shown so far, oldest first. A window draws them as they come (<see cref="shown"/>
/// is raised on the Android user-interface thread, so a subscriber hands over to its own thread);
/// tests read <see cref="all"/>.
/// </summary>
public static class ShownToasts
{
    private static readonly object _gate = new();
    private static readonly List<ShownToast> _all = [];
    private static readonly bool _resetRegistered = ProcessState.Register(Clear);

    public static event Action<ShownToast>? shown;

    public static IReadOnlyList<ShownToast> all
    {
        get { lock (_gate) return [.. _all]; }
    }

    internal static void Add(ShownToast toast)
    {
        lock (_gate)
            _all.Add(toast);
        shown?.Invoke(toast);
    }

    /// <summary>Forgets the toasts shown so far; subscribers (a window that draws them) stay for the process.</summary>
    private static void Clear()
    {
        lock (_gate)
            _all.Clear();
    }
}
