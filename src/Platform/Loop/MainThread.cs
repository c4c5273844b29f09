using System.Collections.Concurrent;

namespace Platform.Loop;

/// <summary>
/// Hands work from other threads (SDK callbacks, network replies) to the frame loop, which runs it
/// on the main thread at the start of the next frame, in the order it was posted.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> _queue = new();

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    public static int pendingCount => _queue.Count;

    internal static void Drain()
    {
        // Only what was queued before the drain began runs this frame.
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out Action? action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Error($"Main-thread task failed: {ex}");
            }
        }
    }

    internal static void Clear() => _queue.Clear();
}
