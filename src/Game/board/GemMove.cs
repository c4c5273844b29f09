using System.Collections;

namespace Match3.Board;

/// <summary>
/// A gem's constant-speed move as a routine object the gem keeps and aims again for each move, so a move makes
/// nothing new. It runs as the iterator would: the delay (when there is one), one frame, then each frame a step of
/// speed × that frame's time toward the target, which it takes exactly on arrival.
/// </summary>
internal sealed class GemMove(Transform moved) : IEnumerator
{
    private enum Stage
    {
        Delay,
        FirstFrame,
        Moving,
        Done,
    }

    private readonly ReusableWaitForSeconds _delayWait = new();
    private Vector3 _target;
    private float _speed;
    private float _delay;
    private Stage _stage = Stage.Done;

    public object? Current { get; private set; }

    /// <summary>Aims the routine at a new move; the sequence that runs it must have stopped.</summary>
    public GemMove Aim(Vector3 target, float speed, float delay)
    {
        _target = target;
        _speed = speed;
        _delay = delay;
        _stage = Stage.Delay;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        switch (_stage)
        {
            case Stage.Delay:
                _stage = Stage.FirstFrame;
                if (_delay > 0f)
                {
                    Current = _delayWait.Of(_delay);
                    return true;
                }
                goto case Stage.FirstFrame;
            case Stage.FirstFrame:
                // The first step comes in the frame after the delay, so a gem with no delay moves from the next frame on.
                _stage = Stage.Moving;
                Current = null;
                return true;
            case Stage.Moving:
                Vector3 next = Vector3.MoveTowards(moved.position, _target, _speed * Time.deltaTime);
                if (next == _target)
                {
                    moved.position = _target;
                    return Finish();
                }
                moved.position = next;
                Current = null;
                return true;
            default:
                return false;
        }
    }

    private bool Finish()
    {
        _stage = Stage.Done;
        Current = null;
        return false;
    }

    public void Reset() => throw new NotSupportedException("Aim the move again instead.");
}
