using System.Collections.Concurrent;
using Platform.Android.StandIns;

namespace Match3.Desktop.Ads;

/// <summary>
/// The toasts the game shows, one after another, as a phone shows them: a short one for 2 seconds
/// of real time, a long one for 3.5. They arrive on Android's user-interface thread and wait here.
/// </summary>
internal sealed class ToastShelf : IDisposable
{
    public const float ShortSeconds = 2f;
    public const float LongSeconds = 3.5f;

    private readonly ConcurrentQueue<ShownToast> _waiting = new();
    private float _left;

    public ToastShelf() => ShownToasts.shown += Arrived;

    /// <summary>The toast on the screen, or null.</summary>
    public ShownToast? current { get; private set; }

    /// <summary>Seconds the current toast has been on the screen.</summary>
    public float shownFor { get; private set; }

    public void Advance(float realSeconds)
    {
        if (current is not null)
        {
            _left -= realSeconds;
            shownFor += realSeconds;
            if (_left > 0f)
                return;
            current = null;
        }
        if (_waiting.TryDequeue(out ShownToast? next))
        {
            current = next;
            shownFor = 0f;
            _left = next.duration == ToastStandIn.LENGTH_LONG ? LongSeconds : ShortSeconds;
        }
    }

    /// <summary>Takes every toast off the window, the one shown and those waiting.</summary>
    public void Clear()
    {
        current = null;
        _waiting.Clear();
    }

    private void Arrived(ShownToast toast) => _waiting.Enqueue(toast);

    public void Dispose() => ShownToasts.shown -= Arrived;
}
