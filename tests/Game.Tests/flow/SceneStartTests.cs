/*
 * Loads the playing scene and checks what its start-up leaves behind: camera width, background
 * cover, menu gem and music. Sizing tests set the window before loading, or change it afterwards
 * and step one frame. Gem tests follow game.changeGem, the running routine that cycles the title's
 * gem: it is null during a game and running again on the title.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Flow;

/// <summary>What the playing scene does when it starts: camera and background sizing, the title screen's gem, the music.</summary>
public sealed class SceneStartTests : PlayingSceneTest
{
    /// <summary>
    /// The expected width is twice the aspect ratio plus 6: 720 / 1280 = 0.5625 gives 7.125, and
    /// 1280 / 720 gives about 9.556.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 7.125f)]
    [InlineData(1080, 1920, 7.125f)]
    [InlineData(1280, 720, 2f * 1280f / 720f + 6f)]
    public void The_camera_shows_the_board_and_two_aspects_more_and_the_background_covers_the_view(int width, int height, float cameraWidth)
    {
        Screen.SetResolution(width, height);
        LoadPlayingScene();

        Camera camera = Camera.main!;
        Assert.Equal(cameraWidth, game.cameraWidth, 1e-4f);
        // The width the game records must also be the one the camera really shows, hence the
        // second check against halfWidth.
        Assert.Equal(cameraWidth, 2f * camera.halfWidth, 1e-4f);

        Rect view = camera.worldRect;
        Bounds background = game.bg!.GetComponent<SpriteRenderer>()!.bounds;
        Assert.True(background.min.x <= view.xMin + 1e-4f && background.max.x >= view.xMax - 1e-4f, "background too narrow");
        Assert.True(background.min.y <= view.yMin + 1e-4f && background.max.y >= view.yMax - 1e-4f, "background too low");

        // The menu grows with the view: a width of 7.125 gives a scale of about 2.036, and 9.556
        // gives about 2.73.
        float menuScale = 2f * cameraWidth / 7f;
        Assert.Equal(new Vector3(menuScale, menuScale, menuScale), game.gemMenu!.transform.localScale);
    }

    [Fact]
    public void A_window_given_another_shape_refits_the_camera_and_the_background_on_the_next_frame()
    {
        Screen.SetResolution(720, 1280);
        LoadPlayingScene();

        // The view widens from 7.125 to about 9.556 after start-up, so a background left at its
        // first size could fall short; one frame must be enough to refit both.
        Screen.SetResolution(1280, 720);
        Engine.Step(Frame);

        Camera camera = Camera.main!;
        float expected = 2f * 1280f / 720f + 6f;
        Assert.Equal(expected, game.cameraWidth, 1e-4f);
        Assert.Equal(expected, 2f * camera.halfWidth, 1e-4f);
        Bounds background = game.bg!.GetComponent<SpriteRenderer>()!.bounds;
        Assert.True(background.max.x >= camera.worldRect.xMax - 1e-4f, "background too narrow after the resize");
    }

    [Fact]
    public void The_music_starts_with_the_scene()
    {
        LoadPlayingScene();

        AudioSource music = sound.musicSource!;
        Assert.Same(GameData.GetAudioClip("bgm"), music.clip);
        Assert.True(music.isPlaying);
        Assert.True(music.loop);
    }

    [Fact]
    public void The_menu_gem_shows_a_kind_three_times_as_long_as_it_takes_to_appear_then_vanishes_and_starts_over()
    {
        LoadPlayingScene();
        // The routine need not be running straight after the load, so the test steps up to 2
        // seconds for it; the gem's sprite and kind are read after that.
        Assert.True(Engine.StepUntil(() => game.changeGem is { isRunning: true }, 2f));
        BaseGem gem = game.gem!;
        Assert.NotNull(gem.spriteRenderer!.sprite);
        Assert.NotEqual(GemType.Special, gem.type);
        float appearing = GemsAnimation.CreatingLength;

        // Sampled from the moment the gem first appears.
        float shown = Time.time;
        var states = new List<string>();
        // Four moments in one cycle: while appearing, just before three appearing lengths are
        // over, just after, and once the vanishing has ended. The margins of 0.05 and 0.1 seconds
        // keep the samples off the exact change of state, where one frame could tip the result.
        foreach (float at in new[] { 0.1f, 3f * appearing - 0.05f, 3f * appearing + 0.1f, 3f * appearing + GemsAnimation.MatchedLength + 0.1f })
        {
            Engine.StepUntil(() => Time.time >= shown + at, 5f);
            states.Add(gem.animator!.currentState!.name);
        }
        Assert.Equal(["Creating", "Idle", "Matched", "Creating"], states);
        Assert.True(game.changeGem!.isRunning);
    }

    [Fact]
    public void Starting_a_game_hides_the_menu_gem_and_the_title_brings_it_back()
    {
        LoadPlayingScene();
        Run(1f);

        Click("MainScreen/PlayButton");
        // The click stops the cycle at once, but the gem still plays its vanishing animation.
        Assert.Null(game.changeGem);
        Assert.Equal("Matched", game.gem!.animator!.currentState!.name);

        Assert.True(Engine.StepUntil(() => GameController.state == GameState.Playing, 5f));
        StepUntilBoardIdle();
        // Five more seconds of play show that the cycle does not start again behind a running
        // game.
        Run(5f);
        Assert.Null(game.changeGem);

        // Running out of time ends the game, and the return to the title restarts the cycle.
        GameController.timeLeft = 0f;
        Assert.True(Engine.StepUntil(() => game.changeGem is { isRunning: true }, 5f));
        Assert.Same(ui.mainScreen, ui.currentScreen);
    }
}
