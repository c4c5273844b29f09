using System.Collections;

namespace Platform.Sequences;

/// <summary>
/// A routine written as an object that is aimed again for each run, where a C# iterator would be made anew: a
/// component that runs the same routine move after move keeps one and makes nothing. <see cref="Step"/> does the
/// work up to the next yield and returns whether there is one (set with <see cref="Yield"/>). The routine is busy
/// from its aiming until it ends or its sequence stops it; a busy routine is running somewhere, so whoever wants
/// to run it meanwhile makes another.
/// </summary>
public abstract class ReusableRoutine : IEnumerator, IDisposable
{
    private object? _current;

    /// <summary>True from <see cref="Begin"/> until the routine ends or is stopped.</summary>
    public bool isBusy { get; private set; }

    public object? Current => _current;

    /// <summary>Marks a new run; the aiming method of the routine calls it before setting its inputs.</summary>
    protected void Begin()
    {
        isBusy = true;
        _current = null;
    }

    /// <summary>Sets what the step yields (a wait, a nested routine, null for the next frame) and returns true.</summary>
    protected bool Yield(object? value)
    {
        _current = value;
        return true;
    }

    /// <summary>Runs up to the next yield: true after <see cref="Yield"/>, false where the routine ends.</summary>
    protected abstract bool Step();

    public bool MoveNext()
    {
        if (!isBusy)
            return false;
        if (Step())
            return true;
        End();
        return false;
    }

    /// <summary>A stopped sequence lets go of its routines here.</summary>
    public void Dispose() => End();

    public void Reset() => throw new NotSupportedException("Aim the routine again instead.");

    private void End()
    {
        isBusy = false;
        _current = null;
    }
}
