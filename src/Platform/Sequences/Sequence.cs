using System.Collections;

namespace Platform.Sequences;

/// <summary>
/// The handle of a running sequence (a C# iterator advanced by the frame loop).
/// A sequence may yield: null (next frame), <see cref="WaitForSeconds"/> (or a <see cref="ReusableWaitForSeconds"/>), <see cref="WaitForRealSeconds"/>,
/// a <see cref="CustomWait"/>, another <see cref="Sequence"/> (until it ends) or an
/// <see cref="IEnumerator"/> (runs inside this one, which continues when it ends).
/// </summary>
public sealed class Sequence
{
    internal readonly List<IEnumerator> stack = new(2);
    internal object? wait;
    internal double resumeAt;
    internal bool waitsOnRealTime;
    internal int lastStepFrame = -1;

    // The routine inside MoveNext right now; it cannot be disposed until MoveNext returns.
    internal IEnumerator? executing;

    // Counts the starts of this handle: the runner's entry of an earlier start no longer matches it.
    internal int generation;

    internal Sequence(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Add(routine);
    }

    /// <summary>Back to a sequence that has not run yet, holding <paramref name="routine"/>: as a new handle is.</summary>
    internal void Rearm(IEnumerator routine)
    {
        generation++;
        isDone = false;
        wait = null;
        resumeAt = 0;
        waitsOnRealTime = false;
        lastStepFrame = -1;
        stack.Clear();
        stack.Add(routine);
    }

    public Component owner { get; }

    /// <summary>True once the sequence ended, failed or was stopped.</summary>
    public bool isDone { get; private set; }

    public bool isRunning => !isDone;

    /// <summary>Stops the sequence where it waits; it never resumes.</summary>
    public void Stop() => Finish();

    internal void Finish()
    {
        isDone = true;
        wait = null;
        // Disposing runs the routines' finally blocks, so what a stopped sequence holds is released.
        for (int i = stack.Count - 1; i >= 0; i--)
            if (!ReferenceEquals(stack[i], executing))
                DisposeRoutine(stack[i]);
        stack.Clear();
    }

    internal static void DisposeRoutine(IEnumerator routine)
    {
        try
        {
            (routine as IDisposable)?.Dispose();
        }
        catch (Exception ex)
        {
            Log.Error($"Stopping a sequence failed: {ex}");
        }
    }
}
