using System.Diagnostics;

namespace Match3.Tests.Support;

/// <summary>
/// Frame stepping for tests whose exchanges run on real sockets: each frame of 1/60 s of game
/// time also gives the background work a moment of wall time to answer.
/// </summary>
public static class RealTimeSteps
{
    /// <summary>Steps frames until the condition holds; fails after 10 s of wall time.</summary>
    public static void StepUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "Timed out waiting until " + what);
            Thread.Sleep(2);
            Engine.Step(1f / 60f);
        }
    }

    /// <summary>Steps frames for a while of wall time, long enough for a loopback exchange that should not happen.</summary>
    public static void StepFor(TimeSpan time)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < time)
        {
            Thread.Sleep(2);
            Engine.Step(1f / 60f);
        }
    }
}
