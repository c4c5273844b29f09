namespace Match3.Desktop.App;

/// <summary>
/// Starts the thread pool from a thread of its own while the main thread checks the display: the
/// first work handed to the pool starts it and its first worker, most of a millisecond that would
/// otherwise come before the window opens. The start-up work handed to it next finds it running.
/// </summary>
internal static class ThreadPoolWarmUp
{
    public static void Start()
    {
        var thread = new Thread(static () => ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null))
        {
            IsBackground = true,
            Name = "thread pool warm-up",
        };
        thread.Start();
    }
}
