using Match3.Desktop.Window;

namespace Match3.Desktop.Tests.Window;

/// <summary>The window loop's pace while the game is paused in the background, on a clock the test moves.</summary>
public sealed class BackgroundThrottleTests
{
    private double _now;
    private readonly List<double> _slept = [];

    private BackgroundThrottle NewThrottle() => new(() => _now, pause =>
    {
        _slept.Add(pause.TotalSeconds);
        _now += pause.TotalSeconds;
    });

    [Theory]
    [InlineData(false, 0.016, 0)]     // playing: never held back
    [InlineData(true, 0.016, 0.234)]  // paused: a quick frame waits out the rest of its quarter second
    [InlineData(true, 0.3, 0)]        // paused: a frame that took longer than that does not wait
    public void While_paused_in_the_background_frames_come_at_most_four_times_a_second(bool paused, double frameSeconds, double expectedSleep)
    {
        BackgroundThrottle throttle = NewThrottle();
        throttle.AfterFrame(paused);
        for (int frame = 0; frame < 5; frame++)
        {
            _now += frameSeconds;
            throttle.AfterFrame(paused);
        }

        Assert.Equal(expectedSleep > 0 ? 5 : 0, _slept.Count);
        Assert.All(_slept, s => Assert.Equal(expectedSleep, s, 6));
    }

    [Fact]
    public void The_first_frame_back_in_front_is_not_held_back()
    {
        BackgroundThrottle throttle = NewThrottle();
        throttle.AfterFrame(paused: true);
        _now += 0.01;
        throttle.AfterFrame(paused: true);
        _slept.Clear();

        _now += 0.01;
        throttle.AfterFrame(paused: false);

        Assert.Empty(_slept);
    }
}
