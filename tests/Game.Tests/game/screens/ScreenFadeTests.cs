/*
 * Tests how screens replace each other by loading the playing scene, stepping the engine and
 * reading each screen's alpha and active flag. A half-second fade moves alpha by 2 * Frame per
 * frame. Its first step comes in the frame that starts the change, so the values expected after a
 * wait lie one step further on.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Screens;

/// <summary>Screen changes: half a second of fade-out in game time, then half a second of fade-in.</summary>
public sealed class ScreenFadeTests : PlayingSceneTest
{
    [Fact]
    public void The_title_fades_in_without_a_fade_out_and_its_gem_starts_once_it_is_fully_shown()
    {
        LoadPlayingScene();
        Assert.Same(ui.mainScreen, ui.currentScreen);
        Assert.Equal(2f * Frame, ui.mainScreen!.alpha, 1e-5f); // raised in the frame it started
        Assert.False(ui.gameScreen!.gameObject.activeSelf);

        // Starts at 1 because the load has already run the first fade step; the cap of 100 ends
        // the loop if the gem never starts.
        int frames = 1;
        while (game.changeGem is null && frames < 100)
        {
            Engine.Step(Frame);
            frames++;
        }
        Assert.Equal(1f, ui.mainScreen.alpha);
        Assert.InRange(frames * Frame, 0.5f, 0.5f + 2 * Frame);
    }

    [Fact]
    public void Changing_screens_fades_the_shown_one_out_then_the_new_one_in()
    {
        LoadPlayingScene();
        Run(1f);

        Click("MainScreen/PlayButton"); // lowers the alpha at once, then once a frame
        Run(0.25f);
        // Sixteen steps have run, one at the click and fifteen in the quarter second: 1 - 16 *
        // 2/60 = 0.467.
        Assert.Equal(0.5f - 2f * Frame, ui.mainScreen!.alpha, 1e-4f);
        Assert.False(ui.gameScreen!.gameObject.activeSelf);

        Run(0.5f);
        Assert.False(ui.mainScreen.gameObject.activeSelf);
        Assert.True(ui.gameScreen.gameObject.activeSelf);
        Assert.Equal(0.5f, ui.gameScreen.alpha, 0.05f);

        Run(0.3f);
        Assert.Equal(1f, ui.gameScreen.alpha);
    }

    [Fact]
    public void Fades_run_in_game_time_and_stand_still_while_the_game_is_paused()
    {
        LoadPlayingScene();
        Run(1f);
        Click("MainScreen/PlayButton");
        Run(0.25f);
        float reached = ui.mainScreen!.alpha;

        Time.timeScale = 0f;
        Run(2f);

        Assert.Equal(reached, ui.mainScreen.alpha);
    }

    [Fact]
    public void Changing_to_the_shown_screen_fades_it_in_again_from_nothing()
    {
        LoadPlayingScene();
        Run(1f);

        UIController.ShowMainScreen();
        Assert.Equal(2f * Frame, ui.mainScreen!.alpha, 1e-5f);
        Assert.True(ui.mainScreen.gameObject.activeSelf);

        Run(0.25f);
        Assert.Equal(0.5f + 2f * Frame, ui.mainScreen.alpha, 0.02f);
    }

    [Fact]
    public void A_change_started_while_another_runs_takes_over_from_where_the_first_stands()
    {
        LoadPlayingScene();
        Engine.StepFrames(10, Frame); // the title is a third faded in

        Click("MainScreen/PlayButton");
        // One second is enough: about 11 frames to fade the title out from roughly 0.37, then 30
        // to bring the game screen in.
        Run(1f);

        Assert.Same(ui.gameScreen, ui.currentScreen);
        Assert.Equal(1f, ui.gameScreen!.alpha);
        Assert.False(ui.mainScreen!.gameObject.activeSelf);
        Assert.Null(game.changeGem); // the title's gem, due after its fade-in, never starts
    }
}
