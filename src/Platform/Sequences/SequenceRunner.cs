using System.Collections;

namespace Platform.Sequences;

/// <summary>Advances every running sequence once per frame, in the order they were started.</summary>
internal static class SequenceRunner
{
    // Small rounding allowance so that a fixed 1/60 s step ends a 0.1 s wait on the sixth frame.
    private const double TimeTolerance = 1e-6;

    // A sequence's place in the order of starts. A handle started again leaves its earlier entry behind,
    // which no longer matches its generation and is skipped until the end of the frame's sequence phase.
    private readonly struct Entry(Sequence sequence)
    {
        public readonly Sequence sequence = sequence;
        public readonly int generation = sequence.generation;

        public bool isCurrent => generation == sequence.generation;
    }

    private static readonly List<Entry> _running = [];

    internal static int runningCount => _running.Count;

    internal static Sequence Start(Component owner, IEnumerator routine) => Launch(new Sequence(owner, routine), owner);

    /// <summary>
    /// Starts <paramref name="routine"/> as <see cref="Start"/> does, in the handle <paramref name="previous"/> when it is
    /// this owner's and not inside its own step (stopped first if still running); otherwise in a new handle. The handle
    /// takes the place of a new one in the order of starts. Another owner's handle is left alone, as StopSequence leaves it.
    /// </summary>
    internal static Sequence Restart(Component owner, Sequence? previous, IEnumerator routine)
    {
        if (previous is null || !ReferenceEquals(previous.owner, owner))
            return Start(owner, routine);
        previous.Stop();
        if (previous.executing is not null)
            return Start(owner, routine);
        previous.Rearm(routine);
        return Launch(previous, owner);
    }

    private static Sequence Launch(Sequence sequence, Component owner)
    {
        if (!owner.IsAlive() || !owner.gameObject.activeInHierarchy)
        {
            Log.Error($"Sequence not started on {owner.name}: its object is inactive or destroyed.");
            sequence.Finish();
            return sequence;
        }
        _running.Add(new Entry(sequence));
        sequence.lastStepFrame = Time.frameCount;
        Step(sequence);
        return sequence;
    }

    internal static void StopAll(Component owner)
    {
        foreach (Entry entry in _running)
            if (entry.isCurrent && ReferenceEquals(entry.sequence.owner, owner))
                entry.sequence.Finish();
    }

    /// <summary>The sequence phase of a frame.</summary>
    internal static void AdvanceAll()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            Entry entry = _running[i];
            Sequence sequence = entry.sequence;
            if (!entry.isCurrent || sequence.isDone || sequence.lastStepFrame == Time.frameCount)
                continue;
            if (!sequence.owner.IsAlive() || !sequence.owner.gameObject.activeInHierarchy)
            {
                sequence.Finish();
                continue;
            }
            if (IsWaiting(sequence))
                continue;
            sequence.lastStepFrame = Time.frameCount;
            Step(sequence);
        }
        RemoveEnded();
    }

    // Drops ended sequences and left-behind entries, keeping the order of the rest.
    private static void RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            Entry entry = _running[i];
            if (entry.isCurrent && !entry.sequence.isDone)
                _running[kept++] = entry;
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    internal static void Clear()
    {
        foreach (Entry entry in _running)
            if (entry.isCurrent)
                entry.sequence.Finish();
        _running.Clear();
    }

    private static bool IsWaiting(Sequence sequence)
    {
        switch (sequence.wait)
        {
            case null:
                return false;
            case CustomWait custom:
                return custom.keepWaiting;
            case Sequence other:
                return !other.isDone;
            default:
                double now = sequence.waitsOnRealTime ? Time.realTimeAsDouble : Time.timeAsDouble;
                return now + TimeTolerance < sequence.resumeAt;
        }
    }

    private static void Step(Sequence sequence)
    {
        while (!sequence.isDone)
        {
            IEnumerator top = sequence.stack[^1];
            bool moved;
            sequence.executing = top;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                sequence.executing = null;
                Log.Error($"Sequence on {sequence.owner.name} failed: {ex}");
                sequence.Finish();
                return;
            }
            sequence.executing = null;
            if (sequence.isDone)
            {
                // Stopped from inside its own step: the routine could not be disposed while it ran.
                Sequence.DisposeRoutine(top);
                return;
            }
            if (!moved)
            {
                sequence.stack.RemoveAt(sequence.stack.Count - 1);
                if (sequence.stack.Count == 0)
                    sequence.Finish();
                continue;
            }
            object? yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                sequence.stack.Add(nested);
                continue;
            }
            SetWait(sequence, yielded);
            return;
        }
    }

    private static void SetWait(Sequence sequence, object? yielded)
    {
        sequence.wait = yielded;
        switch (yielded)
        {
            case WaitForSeconds game:
                sequence.waitsOnRealTime = false;
                sequence.resumeAt = Time.timeAsDouble + game.seconds;
                break;
            case ReusableWaitForSeconds reusable:
                sequence.waitsOnRealTime = false;
                sequence.resumeAt = Time.timeAsDouble + reusable.seconds;
                break;
            case WaitForRealSeconds real:
                sequence.waitsOnRealTime = true;
                sequence.resumeAt = Time.realTimeAsDouble + real.seconds;
                break;
            case CustomWait or Sequence or null:
                break;
            default:
                sequence.wait = null; // any other value waits for the next frame
                break;
        }
    }
}
