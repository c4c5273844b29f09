using System.Collections;
using Match3.Tests.Support;

namespace Match3.Tests.Game.Singletons;

public class WaitForSecondsAndNotPausedTests : GameTest
{
    // Quarter-second frames keep game time exact in binary.
    private const float Frame = 0.25f;

    private sealed class Host : Component
    {
    }

    [Theory]
    [InlineData(5f, -1f, -1f, 5f)]    // never paused: the first frame at or after 5 s
    [InlineData(5f, 1f, 9f, 9.25f)]   // a pause past the budget: the first frame after the pause
    [InlineData(5f, 1f, 2f, 5f)]      // a short pause: its game time still counts toward the wait
    [InlineData(2f, 0f, 3f, 3.25f)]   // paused from the start
    [InlineData(5f, 4f, 6f, 6.25f)]   // a pause across the end holds the wait until it lifts
    public void Ends_on_the_first_unpaused_frame_once_the_seconds_have_passed(
        float seconds, float pauseFrom, float pauseTo, float expectedEnd)
    {
        Host host = new GameObject("host").AddComponent<Host>();
        bool IsPaused() => Time.time >= pauseFrom && Time.time <= pauseTo;
        float? endedAt = null;
        IEnumerator Routine()
        {
            yield return new WaitForSecondsAndNotPaused(seconds, IsPaused);
            endedAt = Time.time;
        }

        host.StartSequence(Routine());
        Assert.True(Engine.StepUntil(() => endedAt is not null, 20f, Frame));

        Assert.Equal(expectedEnd, endedAt!.Value);
    }

    [Fact]
    public void Game_time_spent_paused_is_taken_off_the_budget()
    {
        bool pausedNow = false;
        var wait = new WaitForSecondsAndNotPaused(5f, () => pausedNow);
        Engine.StepFrames(4, Frame);
        Assert.Equal(1f, wait.deltaTime);

        pausedNow = true;
        Assert.True(wait.paused);
        Assert.Equal(4f, wait.seconds);
        Assert.Equal(1f, wait.initialTime);
        Assert.Equal(0f, wait.deltaTime);
        Assert.True(wait.keepWaiting);
    }

    [Fact]
    public void Stands_still_while_game_time_does()
    {
        Host host = new GameObject("host").AddComponent<Host>();
        Time.timeScale = 0f;
        Sequence sequence = host.StartSequence(Wait(new WaitForSecondsAndNotPaused(1f, () => false)));
        Engine.StepFrames(20, Frame);
        Assert.True(sequence.isRunning);

        Time.timeScale = 1f;
        Engine.StepFrames(4, Frame);
        Assert.True(sequence.isDone);
    }

    private static IEnumerator Wait(object wait)
    {
        yield return wait;
    }
}
