/*
 * Checks RestartSequence, which gives an existing sequence handle a new routine where it can and
 * returns another handle where it cannot. The routines write their label and frame number into
 * _steps, so the expected lists show both which routine ran and its place within a frame. Starting
 * or restarting runs a routine at once up to its first yield, so its first entry carries the frame
 * of the call and each later step adds one more.
 */
using System.Collections;
using Platform.Tests.Support;

namespace Platform.Tests.Sequences;

public class RestartSequenceTests : EngineTest
{
    private sealed class Host : Component
    {
    }

    private readonly List<string> _steps = [];

    private static Host NewHost(string name = "host") => new GameObject(name).AddComponent<Host>();

    // Records one line a frame, labelled, for as many frames as asked.
    private IEnumerator Ticks(string label, int frames)
    {
        // The routine ends one step after its last entry: with frames = 1 it writes in the frame
        // it starts and finishes in the next.
        for (int i = 0; i < frames; i++)
        {
            _steps.Add($"{label}@{Time.frameCount}");
            yield return null;
        }
    }

    [Fact]
    public void A_restarted_handle_is_reused_and_runs_after_the_sequences_started_before_it()
    {
        Host host = NewHost();
        Sequence first = host.StartSequence(Ticks("a", 1));
        Engine.StepFrames(2); // "a" has ended and left the runner
        host.StartSequence(Ticks("b", 3));

        Sequence again = host.RestartSequence(first, Ticks("c", 3));
        Engine.StepFrames(2);

        Assert.Same(first, again);
        // "c" has written its third entry but still waits at the yield after it, so it has not
        // ended yet.
        Assert.True(again.isRunning);
        // Started after "b", it runs after "b" in each frame, as a new sequence would.
        Assert.Equal(["a@0", "b@2", "c@2", "b@3", "c@3", "b@4", "c@4"], _steps);
    }

    [Fact]
    public void Restarting_a_running_handle_stops_its_routine_and_moves_it_behind_later_starts()
    {
        Host host = NewHost();
        var disposed = new List<string>();
        IEnumerator Held()
        {
            try
            {
                while (true)
                {
                    _steps.Add($"held@{Time.frameCount}");
                    yield return null;
                }
            }
            finally
            {
                // Runs when the stopped routine is disposed, which is how the test sees that the
                // restart closed it and in which frame.
                disposed.Add($"held@{Time.frameCount}");
            }
        }

        Sequence running = host.StartSequence(Held());
        host.StartSequence(Ticks("later", 3));
        Engine.Step(1f / 60f);
        // Frame 1 has already run "held" and "later". The restart stops "held" and writes
        // "again@1" at once, and in frame 2 "again" comes after "later" instead of taking over the
        // first place.
        Sequence again = host.RestartSequence(running, Ticks("again", 2));
        Engine.Step(1f / 60f);

        Assert.Same(running, again);
        Assert.Equal(["held@1"], disposed);
        Assert.Equal(["held@0", "later@0", "held@1", "later@1", "again@1", "later@2", "again@2"], _steps);
    }

    [Fact]
    public void A_handle_that_cannot_be_reused_gives_a_new_one()
    {
        Host host = NewHost();
        Host other = NewHost("other");
        Sequence others = other.StartSequence(Ticks("other", 1));
        Sequence fromOther = host.RestartSequence(others, Ticks("mine", 1));
        Assert.NotSame(others, fromOther);
        Assert.True(others.isRunning, "another component's sequence is left alone");

        // Restarted from inside its own step, a sequence cannot be re-armed while it runs.
        Sequence? self = null;
        Sequence? restarted = null;
        IEnumerator RestartsItself()
        {
            // Needed because StartSequence runs the routine up to here before it returns. Only
            // after that is self assigned, so the restart has to wait for the next step.
            yield return null;
            // Stops the very routine that makes the call, so the line after its next yield must
            // never be reached.
            restarted = host.RestartSequence(self, Ticks("fresh", 1));
            yield return null;
            _steps.Add("the stopped routine went on");
        }
        self = host.StartSequence(RestartsItself());
        Engine.StepFrames(3);

        Assert.NotNull(restarted);
        Assert.NotSame(self, restarted);
        Assert.True(self.isDone);
        Assert.Equal(["other@0", "mine@0", "fresh@1"], _steps);
        // The other component's sequence ran to its own end, untouched by the restart asked of
        // host.
        Assert.True(others.isDone);
    }

    [Fact]
    public void A_restart_on_a_destroyed_component_logs_and_returns_a_finished_handle()
    {
        Host host = NewHost();
        Sequence first = host.StartSequence(Ticks("a", 5));
        EngineObject.Destroy(host.gameObject);
        // The component is already dead although its hooks have not run, so the routine is refused
        // before its first step: "b" writes nothing, and "a@0" dates from before the destroy.
        Sequence again = host.RestartSequence(first, Ticks("b", 5));
        Engine.StepFrames(2);

        Assert.True(again.isDone);
        Assert.Equal(["a@0"], _steps);
        Assert.Contains(Logs.ErrorLines, line => line.Contains("Sequence not started", StringComparison.Ordinal));
    }
}
