using System.Collections;

namespace Match3.Board;

/// <summary>
/// Holds a gem's animation in its first pose for a delay: switches the animator off, waits, switches it on again.
/// A routine object the gem keeps and aims again for each hold, so a hold makes nothing new.
/// </summary>
internal sealed class GemHold(Animator animator) : IEnumerator
{
    public Animator animator { get; } = animator;

    private readonly ReusableWaitForSeconds _wait = new();
    private float _delay;
    private bool _waiting;
    private bool _done = true;

    public object? Current { get; private set; }

    /// <summary>Aims the routine at a new hold; the sequence that runs it must have stopped.</summary>
    public GemHold Aim(float delay)
    {
        _delay = delay;
        _waiting = false;
        _done = false;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        if (_done)
            return false;
        if (!_waiting)
        {
            animator.enabled = false;
            if (_delay > 0f)
            {
                _waiting = true;
                Current = _wait.Of(_delay);
                return true;
            }
        }
        animator.enabled = true;
        _done = true;
        Current = null;
        return false;
    }

    public void Reset() => throw new NotSupportedException("Aim the hold again instead.");
}
