/*
 * Checks how BackgroundPause stops and restarts game time from two facts, whether the window is
 * minimised and whether it has the focus. Each test passes these to Update, steps the engine by
 * hand and reads the engine's static time and input state. No real window is needed, and xUnit
 * gives each test its own _pause.
 */
using Match3.Desktop.Window;
using Match3.Tests.Support;
using Platform.InputModel;
using Platform.Loop;
using Platform.Mathematics;

namespace Match3.Desktop.Tests.Window;

public sealed class BackgroundPauseTests : GameTest
{
    private readonly BackgroundPause _pause = new();

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    public void Game_time_stands_still_while_the_window_is_minimised_or_unfocused(bool minimized, bool focused, bool paused)
    {
        _pause.Update(minimized, focused);
        float before = Platform.Loop.Time.time;
        Engine.StepFrames(30);

        Assert.Equal(paused, _pause.isPaused);
        // Exact equality is meant: over 30 steps a paused clock may not move at all, while a
        // running one must differ.
        Assert.Equal(paused, Platform.Loop.Time.time == before);
        Assert.True(Platform.Loop.Time.realtimeSinceStartup > 0f, "real time must go on in the background");
    }

    [Fact]
    public void Coming_back_restores_the_time_scale_the_game_had()
    {
        // A scale other than 1 shows that the earlier value is remembered, not just reset to
        // normal speed.
        Platform.Loop.Time.timeScale = 0.5f;
        _pause.Update(minimized: true, focused: true);
        Assert.Equal(0f, Platform.Loop.Time.timeScale);

        _pause.Update(minimized: false, focused: true);
        Assert.Equal(0.5f, Platform.Loop.Time.timeScale);
        float before = Platform.Loop.Time.time;
        Engine.Step(1f / 60f);
        Assert.True(Platform.Loop.Time.time > before);
    }

    [Fact]
    public void A_time_scale_the_game_sets_while_paused_is_kept()
    {
        _pause.Update(minimized: false, focused: false);
        // Set after the pause began, so the return must leave 2 in place and not put back the
        // scale from before.
        Platform.Loop.Time.timeScale = 2f;

        _pause.Update(minimized: false, focused: true);
        Assert.Equal(2f, Platform.Loop.Time.timeScale);
    }

    [Fact]
    public void Losing_the_focus_lets_go_of_a_held_touch()
    {
        InputFeed.SetMouse(new Vector2(100f, 100f), left: true);
        // The touch has to begin in a frame of its own, otherwise there is no held touch for the
        // pause to end.
        Engine.Step(1f / 60f);
        Assert.Equal(TouchPhase.Began, Platform.InputModel.Input.GetTouch(0).phase);

        _pause.Update(minimized: false, focused: false);
        Engine.Step(1f / 60f);

        Assert.Equal(TouchPhase.Ended, Platform.InputModel.Input.GetTouch(0).phase);
        Assert.False(Platform.InputModel.Input.GetMouseButton(0));
    }
}
