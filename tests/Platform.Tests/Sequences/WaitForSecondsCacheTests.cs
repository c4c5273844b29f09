/*
 * Checks that the cache hands out one wait object per length, and that a sequence can yield that
 * same object repeatedly and wait the full time each round.
 */
using System.Collections;
using Platform.Tests.Support;

namespace Platform.Tests.Sequences;

public class WaitForSecondsCacheTests : EngineTest
{
    private sealed class Host : Component
    {
    }

    [Fact]
    public void The_same_length_gives_the_same_wait_and_another_length_a_new_one_kept_from_then_on()
    {
        var cache = new WaitForSecondsCache();
        WaitForSeconds first = cache.For(0.5f);
        Assert.Same(first, cache.For(0.5f));

        WaitForSeconds longer = cache.For(1.5f);
        Assert.NotSame(first, longer);
        Assert.Equal(1.5f, longer.seconds);
        Assert.Same(longer, cache.For(1.5f));
    }

    [Fact]
    public void A_sequence_that_yields_one_kept_wait_round_after_round_waits_its_seconds_each_round()
    {
        var cache = new WaitForSecondsCache();
        var rounds = new List<int>();
        IEnumerator Rounds()
        {
            while (true)
            {
                rounds.Add(Time.frameCount);
                // A wait object that kept its own progress would be used up after the first round
                // and the later ones would come too early.
                yield return cache.For(0.1f);
            }
        }

        new GameObject("host").AddComponent<Host>().StartSequence(Rounds());
        Engine.StepFrames(18);
        // The first round runs at the start, then one every 6 frames (0.1 s).
        Assert.Equal([0, 6, 12, 18], rounds);
    }
}
