namespace Match3.Board;

/// <summary>
/// A gem on the board: its kind and cell, a constant-speed move, its appearing, disappearing and hint
/// animations, its own match search and the drag that asks the board for a swap. Every operation that
/// starts a move or an animation returns the seconds until it ends, so the board can wait for the longest.
/// </summary>
public class BaseGem : Component, ITouchable
{
    /// <summary>How far (world units) a held touch must be dragged from the gem's centre before it asks for a swap.</summary>
    public const float SwapDragDistance = 0.75f;

    public Sequence? moveToSequence;
    public Sequence? animationSequence;
    public SpriteRenderer? spriteRenderer;
    public Animator? animator;
    public GridPosition position;

    /// <summary>The kind; a template setting.</summary>
    public GemType _type;

    /// <summary>Shortest line that counts as a match when this gem is the pivot; a template setting.</summary>
    public int _minMatch = 3;

    private Func<BaseGem, bool>? _sameKind;

    // The gem's move and hold routines, aimed again for each move and hold, which run in the two handles above.
    private GemMove? _move;
    private GemHold? _hold;

    // The hold's handle, kept for the next hold while animationSequence reads null after a hold of no time.
    private Sequence? _holdSequence;

    protected override void Awake()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        animator = GetComponent<Animator>();
    }

    public virtual void TouchDown()
    {
    }

    /// <summary>
    /// The swap gesture: once the touch is more than <see cref="SwapDragDistance"/> from the gem's centre,
    /// ask the board to swap with the neighbour in the drag's main direction (a tie counts as vertical)
    /// and let go of the touch, so one drag makes at most one request.
    /// </summary>
    public virtual void TouchDrag()
    {
        Vector3 here = transform.position;
        Vector3 touch = TouchController.touchPosition;
        float dx = touch.x - here.x;
        float dy = touch.y - here.y;
        if (MathF.Sqrt(dx * dx + dy * dy) <= SwapDragDistance)
            return;

        GridPosition neighbour = MathF.Abs(dx) > MathF.Abs(dy)
            ? new GridPosition(position.x + (dx >= 0f ? 1 : -1), position.y)
            : new GridPosition(position.x, position.y + (dy >= 0f ? 1 : -1));
        BaseGem? other = BoardController.GetGem(neighbour);
        if (other.IsAlive())
        {
            BoardController.TryMatch(this, other!);
            SoundController.PlaySfx(GameData.GetAudioClip("swap"), 1f);
        }
        TouchUp();
    }

    public virtual void TouchUp() => TouchController.ClearElementClicked();

    public virtual GemType type
    {
        get => _type;
        set => _type = value;
    }

    public virtual int minMatch
    {
        get => _minMatch;
        set => _minMatch = value;
    }

    /// <summary>Whether a neighbour may extend this gem's line: for an ordinary gem, one of the same kind.</summary>
    public virtual Func<BaseGem, bool> validateGem => _sameKind ??= other => other.type == type;

    /// <summary>The best match through this gem at its cell.</summary>
    public virtual MatchInfo GetMatch() => BoardController.GetCrossMatch(this, validateGem);

    /// <summary>Whether <see cref="GetMatch"/> would give a valid match, found without making records.</summary>
    public virtual bool HasMatch() => BoardController.HasCrossMatch(this, validateGem);

    /// <summary>Takes the entry's kind, picture and minimum line.</summary>
    public void SetType(GemData gemData)
    {
        type = gemData.type;
        if (spriteRenderer is not null)
            spriteRenderer.sprite = gemData.sprite;
        minMatch = gemData.minMatch;
    }

    /// <summary>Takes the cell and registers in it; the cell it came from is left as it is.</summary>
    public void SetPosition(GridPosition position)
    {
        this.position = position;
        BoardController.gemBoard[position.x, position.y] = this;
    }

    /// <summary>
    /// Moves to <paramref name="target"/> at a constant <paramref name="speed"/> after <paramref name="delay"/>
    /// seconds, replacing a running move from wherever the gem is. Returns the seconds until it arrives;
    /// a gem already at the target takes no time beyond the delay (whatever the speed, even 0).
    /// </summary>
    public float MoveTo(Vector3 target, float speed, float delay = 0f)
    {
        if (moveToSequence is { isRunning: true })
            moveToSequence.Stop();
        Vector3 from = transform.position;
        _move ??= new GemMove(transform);
        moveToSequence = RestartSequence(moveToSequence, _move.Aim(target, speed, delay));
        float distance = Distance(from, target);
        return distance == 0f ? delay : distance / speed + delay;
    }

    /// <summary>Plays the appearing animation, frozen in its first pose for <paramref name="delay"/> seconds; returns delay + its length.</summary>
    public float Creating(float delay = 0f) => PlayHeld("creating", delay);

    /// <summary>Plays the disappearing animation, frozen in its first pose for <paramref name="delay"/> seconds; returns delay + its length.</summary>
    public float Matched(float delay = 0f) => PlayHeld("matched", delay);

    /// <summary>Switches the hint highlight on or off.</summary>
    public void Hint(bool start = true) => animator?.SetBool("hinting", start);

    /// <summary>Destroys the gem once its disappearing animation has played.</summary>
    public void DestroyGem() => Destroy(gameObject, Matched(0f));

    private float PlayHeld(string trigger, float delay)
    {
        if (animationSequence is { isRunning: true })
            animationSequence.Stop();
        if (animator is null)
            return delay;
        animator.SetTrigger(trigger);
        if (delay > 0f)
        {
            if (_hold is null || !ReferenceEquals(_hold.animator, animator))
                _hold = new GemHold(animator);
            animationSequence = _holdSequence = RestartSequence(_holdSequence, _hold.Aim(delay));
        }
        else
        {
            // A hold of no time has nothing to wait for: the machine goes off and on again at once,
            // as the hold's first step would, without making a sequence for it.
            animator.enabled = false;
            animator.enabled = true;
            animationSequence = null;
        }
        return Miscellaneous.GetCurrentStateDuration(animator, 0) + delay;
    }

    private static float Distance(Vector3 a, Vector3 b)
    {
        float dx = a.x - b.x, dy = a.y - b.y, dz = a.z - b.z;
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }
}
