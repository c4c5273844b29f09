/*
 * Runs posted actions one at a time on a background thread that the first Post starts. Post queues
 * an action with its due time, Run sleeps until the earliest falls due, and Settle blocks its
 * caller until nothing is queued or running. They share the queue and flags under one lock, whose
 * pulses make the waiting threads check again.
 */
using System.Diagnostics;

namespace Platform.Ads.Desktop;

/// <summary>
/// The desktop SDK's own thread: work posted with a delay runs there, one item at a time, in the
/// order it falls due. Tests <see cref="Settle"/> it instead of sleeping.
/// </summary>
internal sealed class SdkWorker : IDisposable
{
    private readonly object _gate = new();
    private readonly List<(double due, long order, Action work)> _queue = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Thread? _thread;
    private long _posted;
    private bool _busy;
    private bool _stopped;

    /// <summary>The managed id of the worker's thread, once it runs.</summary>
    public int threadId { get; private set; } = -1;

    public void Post(Action work, double delaySeconds = 0)
    {
        lock (_gate)
        {
            if (_stopped)
                return;
            // The due time is absolute on _clock, and a negative delay counts as zero; the rising
            // number keeps posts with equal due times in posting order.
            _queue.Add((_clock.Elapsed.TotalSeconds + Math.Max(0, delaySeconds), _posted++, work));
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "Desktop ad SDK" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until nothing is queued or running (delayed work included); false on time-out.</summary>
    public bool Settle(TimeSpan timeout)
    {
        var waited = Stopwatch.StartNew();
        lock (_gate)
        {
            while (_queue.Count > 0 || _busy)
            {
                // The time-out covers the whole call, so each wake-up waits only for what remains.
                TimeSpan left = timeout - waited.Elapsed;
                if (left <= TimeSpan.Zero)
                    return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    private void Run()
    {
        threadId = Environment.CurrentManagedThreadId;
        while (true)
        {
            Action work;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopped)
                        return;
                    int next = NextDue();
                    if (next >= 0)
                    {
                        double wait = _queue[next].due - _clock.Elapsed.TotalSeconds;
                        if (wait <= 0)
                        {
                            work = _queue[next].work;
                            _queue.RemoveAt(next);
                            // Set under the same lock as the removal, or Settle could see an empty
                            // queue before the work has run.
                            _busy = true;
                            break;
                        }
                        // Waiting releases the lock, so a post can cut it short: during a 0.8 s
                        // wait, one with no delay runs first.
                        Monitor.Wait(_gate, TimeSpan.FromSeconds(wait));
                    }
                    else
                    {
                        Monitor.Wait(_gate);
                    }
                }
            }
            // Runs outside the lock so other threads can post meanwhile; an exception is logged
            // and the loop goes on.
            try
            {
                work();
            }
            catch (Exception ex)
            {
                Log.Error("Desktop ad SDK: " + ex);
            }
            lock (_gate)
            {
                _busy = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>
    /// Call with _gate held, since the index is valid only until the queue changes; -1 means it is
    /// empty.
    /// </summary>
    private int NextDue()
    {
        int best = -1;
        for (int i = 0; i < _queue.Count; i++)
            if (best < 0 || _queue[i].due < _queue[best].due || (_queue[i].due == _queue[best].due && _queue[i].order < _queue[best].order))
                best = i;
        return best;
    }

    /// <summary>
    /// Doesn't wait for an action already running, which still finishes.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _stopped = true;
            _queue.Clear();
            Monitor.PulseAll(_gate);
        }
    }
}
