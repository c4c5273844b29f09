using System.Collections.Concurrent;

namespace Platform.Android;

/// <summary>
/// Android's user-interface thread, stood in for by one background thread that runs posted tasks
/// in order. As on the phone, it is not the game's main thread: what runs here must not touch the
/// game's objects.
/// </summary>
public static class AndroidUiThread
{
    private static readonly BlockingCollection<Action> _tasks = [];
    private static readonly Thread _thread = StartThread();

    public static bool isCurrentThread => Thread.CurrentThread == _thread;

    public static void Post(Action task)
    {
        ArgumentNullException.ThrowIfNull(task);
        _tasks.Add(task);
    }

    /// <summary>Waits until every task posted so far has run. False when that took longer than <paramref name="timeout"/>.</summary>
    public static bool WaitUntilIdle(TimeSpan timeout)
    {
        if (isCurrentThread)
            throw new InvalidOperationException("The user-interface thread cannot wait for itself.");
        using var reached = new ManualResetEventSlim();
        Post(reached.Set);
        return reached.Wait(timeout);
    }

    private static Thread StartThread()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "Android UI" };
        thread.Start();
        return thread;
    }

    private static void Run()
    {
        foreach (Action task in _tasks.GetConsumingEnumerable())
        {
            try
            {
                task();
            }
            catch (Exception ex)
            {
                Log.Error("A task on the Android user-interface thread failed: " + ex);
            }
        }
    }
}
