using System.Collections;
using Platform.Tests.Support;

namespace Platform.Tests.Sequences;

public class SequenceTests : EngineTest
{
    private sealed class Host : Component
    {
    }

    private static Host NewHost() => new GameObject("host").AddComponent<Host>();

    [Fact]
    public void Runs_at_once_until_its_first_wait_then_resumes_after_the_game_seconds()
    {
        Host host = NewHost();
        var steps = new List<string>();
        IEnumerator Routine()
        {
            steps.Add($"start@{Time.frameCount}");
            yield return new WaitForSeconds(0.1f);
            steps.Add($"after@{Time.frameCount}");
        }

        Sequence sequence = host.StartSequence(Routine());
        Assert.Equal(["start@0"], steps);
        Engine.StepFrames(5);
        Assert.True(sequence.isRunning);
        Engine.StepFrames(1);
        Assert.Equal(["start@0", "after@6"], steps);
        Assert.True(sequence.isDone);
    }
}
