/*
 * Checks when sequences advance, wait, end and stop, by comparing frame numbers. The usual path is
 * to start a routine on a Host, step the engine a set number of frames and compare what the
 * routine left in _steps. Each entry is a label and the frame it was written in, so one list shows
 * both order and timing. A stepped frame lasts 1/60 s, so a wait of 0.1 s ends on frame 6. The
 * base class supplies the engine that starts at frame 0 and the log that the failure tests read.
 */
using System.Collections;
using Platform.Tests.Support;

namespace Platform.Tests.Sequences;

public class SequenceTests : EngineTest
{
    /// <summary>
    /// Adds nothing to Component; the tests need a concrete type to own sequences.
    /// </summary>
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the list starts empty every time.
    /// </summary>
    private readonly List<string> _steps = [];

    private static Host NewHost() => new GameObject("host").AddComponent<Host>();

    /// <summary>
    /// Takes any object because the tests pass null, wait objects and a running Sequence; the entry
    /// shows the frame in which that wait let go.
    /// </summary>
    private IEnumerator Waits(object wait, string label = "done")
    {
        yield return wait;
        _steps.Add($"{label}@{Time.frameCount}");
    }

    [Fact]
    public void Runs_at_once_until_its_first_wait_then_resumes_after_the_game_seconds()
    {
        Host host = NewHost();
        IEnumerator Routine()
        {
            _steps.Add($"start@{Time.frameCount}");
            yield return new WaitForSeconds(0.1f);
            _steps.Add($"after@{Time.frameCount}");
        }

        Sequence sequence = host.StartSequence(Routine());
        // The part before the first yield runs inside StartSequence itself, so it is recorded
        // before any frame is stepped.
        Assert.Equal(["start@0"], _steps);
        // Five frames make 0.083 s, short of the 0.1 s asked for; the sixth completes it.
        Engine.StepFrames(5);
        Assert.True(sequence.isRunning);
        Engine.StepFrames(1);
        Assert.Equal(["start@0", "after@6"], _steps);
        Assert.True(sequence.isDone);
    }

    [Fact]
    public void Game_waits_stand_still_at_time_scale_zero_while_real_waits_go_on()
    {
        Host host = NewHost();
        Time.timeScale = 0f;
        host.StartSequence(Waits(new WaitForSeconds(0.5f), "game"));
        host.StartSequence(Waits(new WaitForRealSeconds(0.5f), "real"));

        Engine.StepFrames(60);
        Assert.Equal(["real@30"], _steps);
        Assert.Equal(0f, Time.time);
        // Sixty additions of 1/60 need not sum to exactly 1, hence the comparison to three
        // decimals.
        Assert.Equal(1f, Time.realtimeSinceStartup, 3);

        // At scale 2 a frame adds 2/60 s of game time, so the untouched 0.5 s wait needs 15 more
        // frames: 60 + 15 = 75.
        Time.timeScale = 2f;
        Engine.StepFrames(15);
        Assert.Equal(["real@30", "game@75"], _steps);
    }

    [Fact]
    public void Waits_for_the_next_frame_a_condition_a_wait_object_and_another_sequence()
    {
        Host host = NewHost();
        bool flag = false;
        host.StartSequence(Waits(null!, "frame"));
        host.StartSequence(Waits(new WaitUntil(() => flag), "until"));
        Sequence slow = host.StartSequence(Waits(new WaitForSeconds(0.25f), "slow"));
        host.StartSequence(Waits(slow, "afterSlow"));

        Engine.StepFrames(10);
        // Set after frame 10 has finished, so the condition is first found true on frame 11.
        flag = true;
        Engine.StepFrames(10);

        // 0.25 s is 15 frames, and the sequence waiting on the slow one goes on in the very frame
        // the slow one ends.
        Assert.Equal(["frame@1", "until@11", "slow@15", "afterSlow@15"], _steps);
    }

    [Fact]
    public void A_nested_routine_runs_inside_and_its_caller_continues_in_the_same_frame()
    {
        Host host = NewHost();
        IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.1f);
            _steps.Add($"inner@{Time.frameCount}");
        }
        IEnumerator Outer()
        {
            // Yielding the enumerator is enough to run it; no second StartSequence call is made.
            yield return Inner();
            _steps.Add($"outer@{Time.frameCount}");
        }

        host.StartSequence(Outer());
        Engine.StepFrames(10);

        Assert.Equal(["inner@6", "outer@6"], _steps);
    }

    [Fact]
    public void Stopping_by_handle_stops_one_and_stopping_all_stops_only_the_owners()
    {
        Host a = NewHost();
        Host b = NewHost();
        Sequence one = a.StartSequence(Waits(new WaitForSeconds(0.1f), "one"));
        a.StartSequence(Waits(new WaitForSeconds(0.1f), "two"));
        b.StartSequence(Waits(new WaitForSeconds(0.1f), "other"));

        a.StopSequence(one);
        Assert.True(one.isDone);
        // One frame passes first, so "two" is stopped in the middle of its wait.
        Engine.StepFrames(1);
        a.StopAllSequences();
        Engine.StepFrames(10);

        Assert.Equal(["other@6"], _steps);
    }

    [Fact]
    public void Sequences_stop_with_a_destroyed_or_deactivated_owner_but_not_a_disabled_one()
    {
        Host destroyed = NewHost();
        Host deactivated = NewHost();
        Host disabled = NewHost();
        Sequence s1 = destroyed.StartSequence(Waits(new WaitForSeconds(0.1f), "destroyed"));
        Sequence s2 = deactivated.StartSequence(Waits(new WaitForSeconds(0.1f), "deactivated"));
        disabled.StartSequence(Waits(new WaitForSeconds(0.1f), "disabled"));

        // The three owners differ only in how they are switched off, and all of it happens before
        // the 0.1 s waits can end.
        EngineObject.Destroy(destroyed.gameObject);
        deactivated.gameObject.SetActive(false);
        disabled.enabled = false;
        Engine.StepFrames(10);

        Assert.True(s1.isDone);
        Assert.True(s2.isDone);
        Assert.Equal(["disabled@6"], _steps);
    }

    [Fact]
    public void A_stopped_sequence_releases_what_its_routines_hold()
    {
        Host host = NewHost();
        IEnumerator Holds(string label)
        {
            try
            {
                // Ten seconds are 600 frames, so within the two frames stepped below only a stop
                // can make the finally block run.
                yield return new WaitForSeconds(10f);
            }
            finally
            {
                _steps.Add($"released {label}");
            }
        }
        IEnumerator Outer()
        {
            // Only the outer sequence has a handle, so stopping it must also dispose the
            // enumerator nested in it.
            yield return Holds("inner");
        }
        // Takes a function, not the handle, because the handle exists only once StartSequence has
        // returned. The first yield puts the call to self() off until frame 1, when own is
        // assigned.
        IEnumerator StopsItself(Func<Sequence> self)
        {
            try
            {
                yield return null;
                self().Stop();
                yield return null;
            }
            finally
            {
                _steps.Add("released self");
            }
        }

        Sequence outer = host.StartSequence(Outer());
        Sequence? own = null;
        own = host.StartSequence(StopsItself(() => own!));
        outer.Stop();
        Engine.StepFrames(2);

        Assert.Equal(["released inner", "released self"], _steps);
        Assert.True(own.isDone);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_seconds_and_its_handle_cancels_it()
    {
        Host host = NewHost();
        int calls = 0;
        host.Invoke(() => calls++, 0.5f);
        // Adds 100 so that a cancelled call that still ran would show as 101, not as a second
        // ordinary call.
        Sequence cancelled = host.Invoke(() => calls += 100, 0.5f);
        cancelled.Stop();

        Engine.StepFrames(29);
        Assert.Equal(0, calls);
        // Goes on to frame 60, twice the delay, so a call that repeated would be counted again.
        Engine.StepFrames(31);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_failing_sequence_is_logged_and_ends()
    {
        Host host = NewHost();
        IEnumerator Fails()
        {
            // Yields first so that the exception comes out of a frame step and not out of
            // StartSequence.
            yield return null;
            throw new InvalidOperationException("broken step");
        }

        Sequence sequence = host.StartSequence(Fails());
        Engine.StepFrames(2);

        Assert.True(sequence.isDone);
        Assert.Contains(Logs.ErrorLines, l => l.Contains("broken step"));
    }

    [Fact]
    public void Starting_on_an_inactive_object_runs_nothing_and_says_so()
    {
        Host host = NewHost();
        host.gameObject.SetActive(false);
        // The caller still gets a handle, already done, so it can be queried without a null check.
        Sequence sequence = host.StartSequence(Waits(null!, "never"));
        Engine.StepFrames(2);
        Assert.True(sequence.isDone);
        Assert.Empty(_steps);
        Assert.Single(Logs.ErrorLines);
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_on_the_next_frame()
    {
        int ranOnThread = -1;
        await Task.Run(() => MainThread.Post(() => ranOnThread = Environment.CurrentManagedThreadId));
        Assert.Equal(-1, ranOnThread);
        Engine.Step(0.01f);
        // The await may resume on another thread, but Step and this comparison share whichever
        // thread that is, so the posted work must have run on the stepping thread.
        Assert.Equal(Environment.CurrentManagedThreadId, ranOnThread);
    }
}
