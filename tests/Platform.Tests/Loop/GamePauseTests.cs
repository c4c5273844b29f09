/*
 * Checks that pauses with different causes overlap correctly and that a pause releases a held
 * touch. GamePause keeps its causes apart, and the time scale returns when none is left.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Loop;

public sealed class GamePauseTests : EngineTest
{
    [Theory]
    [InlineData(PauseCause.Background, PauseCause.FullWindowAd)]
    [InlineData(PauseCause.FullWindowAd, PauseCause.Background)]
    public void Game_time_comes_back_only_when_the_last_of_two_pauses_ends(PauseCause first, PauseCause second)
    {
        // A scale other than 1 shows that the value from before the pause comes back, not a fixed
        // default.
        Time.timeScale = 0.5f;
        GamePause.Set(first, true);
        GamePause.Set(second, true);

        GamePause.Set(first, false);
        Assert.Equal(0f, Time.timeScale);
        GamePause.Set(first, false); // ending it twice changes nothing
        Assert.Equal(0f, Time.timeScale);

        GamePause.Set(second, false);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.False(GamePause.isPaused);
    }

    [Fact]
    public void A_pause_lets_go_of_a_held_touch()
    {
        InputFeed.SetMouse(new Vector2(10f, 10f), left: true);
        Engine.Step(1f / 60f);
        Assert.Equal(TouchPhase.Began, Platform.InputModel.Input.GetTouch(0).phase);

        GamePause.Set(PauseCause.FullWindowAd, true);
        // The mouse button was not released, so the Ended below comes from the pause.
        Engine.Step(1f / 60f);

        Assert.Equal(TouchPhase.Ended, Platform.InputModel.Input.GetTouch(0).phase);
    }
}
