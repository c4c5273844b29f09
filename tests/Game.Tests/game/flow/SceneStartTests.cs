/*
 * Starts the playing scene at chosen window sizes and checks what it has set up: the view, the
 * menu gem's loop and the music. The window size is set before LoadPlayingScene, so that the first
 * fit is made for it; a later change is left for a frame to pick up. The game, ui and sound
 * objects come from the base class and are read after the load. The tests step the engine
 * themselves, which lets them sample the gem's animation at chosen moments.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Flow;

/// <summary>What the playing scene does when it starts: camera and background sizing, the title screen's gem, the music.</summary>
public sealed class SceneStartTests : PlayingSceneTest
{
    // The playfield's column: the 6-column board and a margin of 0.5625 on each side, 9:16 high.
    private const float ColumnWidth = 7.125f;
    /// <summary>
    /// 7.125 * 16 / 9 is about 12.67 units, the least height the view may have.
    /// </summary>
    private const float ColumnHeight = ColumnWidth * 16f / 9f;

    /// <summary>
    /// The view takes the smallest size that still holds the column. At 300x1080 a width of 7.125
    /// gives a height of 25.65, more than 12.67, so the width decides. At 1280x720 the same width
    /// would give a height of only about 4, so the height is held at 12.67 and the width grows to
    /// about 22.5.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, ColumnWidth)]
    [InlineData(1080, 1920, ColumnWidth)]
    [InlineData(300, 1080, ColumnWidth)]                 // narrow: the width is tighter
    [InlineData(1000, 1000, ColumnHeight)]               // square and wide: the height is tighter
    [InlineData(1280, 720, ColumnHeight * 1280f / 720f)]
    [InlineData(900, 500, ColumnHeight * 900f / 500f)]
    public void The_camera_shows_the_whole_playfield_column_and_the_background_covers_the_view(int width, int height, float cameraWidth)
    {
        Screen.SetResolution(width, height);
        LoadPlayingScene();

        Camera camera = Camera.main!;
        Assert.Equal(cameraWidth, game.cameraWidth, 1e-3f);
        Assert.Equal(cameraWidth, 2f * camera.halfWidth, 1e-3f);
        Assert.True(2f * camera.halfHeight >= ColumnHeight - 1e-3f, $"The view is {2f * camera.halfHeight} units high: the column does not fit.");

        Rect view = camera.worldRect;
        Bounds background = game.bg!.GetComponent<SpriteRenderer>()!.bounds;
        // The background may reach past the view but not fall short of it; the tolerance takes up
        // float rounding.
        Assert.True(background.min.x <= view.xMin + 1e-4f && background.max.x >= view.xMax - 1e-4f, "background too narrow");
        Assert.True(background.min.y <= view.yMin + 1e-4f && background.max.y >= view.yMax - 1e-4f, "background too low");

        // Sized by the column, whatever the window: in a wide one it would otherwise cover the title.
        float menuScale = 2f * ColumnWidth / 7f;
        Assert.Equal(menuScale, game.gemMenu!.transform.localScale.x, 1e-4f);

        // The board and the HUD scale together: the board keeps its share of the column's width on screen.
        float pixelsPerUnit = height / (2f * camera.halfHeight);
        Canvas canvas = GameObject.Find(PlayingSceneUi.CanvasName)!.GetComponent<Canvas>()!;
        float columnPixels = PlayfieldLayout.ColumnSize.x * canvas.scaleFactor;
        // At 720x1280 a unit is about 101 pixels, so the six board columns take about 606 of the
        // column's 720 pixels, a share of 0.842.
        Assert.Equal(6f / ColumnWidth, 6f * pixelsPerUnit / columnPixels, 1e-3f);
    }

    [Fact]
    public void A_window_given_another_shape_refits_the_camera_and_the_background_on_the_next_frame()
    {
        Screen.SetResolution(720, 1280);
        LoadPlayingScene();

        Screen.SetResolution(1280, 720);
        // A single frame is all the refit gets; the scene is not loaded again.
        Engine.Step(Frame);

        Camera camera = Camera.main!;
        float expected = ColumnHeight * 1280f / 720f;
        Assert.Equal(expected, game.cameraWidth, 1e-3f);
        Assert.Equal(expected, 2f * camera.halfWidth, 1e-3f);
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

    /// <summary>
    /// With a for the time to appear and m for the time to vanish, a round lasts 3a + m. The
    /// samples fall just after the start, just before 3a, just after 3a and just after 3a + m,
    /// which is already the next round's Creating.
    /// </summary>
    [Fact]
    public void The_menu_gem_shows_a_kind_three_times_as_long_as_it_takes_to_appear_then_vanishes_and_starts_over()
    {
        LoadPlayingScene();
        Assert.True(Engine.StepUntil(() => game.changeGem is { isRunning: true }, 2f));
        // The same object is read to the end, so the gem is reused from round to round and not
        // replaced.
        BaseGem gem = game.gem!;
        Assert.NotNull(gem.spriteRenderer!.sprite);
        Assert.NotEqual(GemType.Special, gem.type);
        float appearing = GemsAnimation.CreatingLength;

        // Sampled from the moment the gem first appears.
        float shown = Time.time;
        var states = new List<string>();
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
        // The loop is dropped at the click, while its gem still plays the Matched animation and so
        // vanishes as it does in the menu.
        Assert.Null(game.changeGem);
        Assert.Equal("Matched", game.gem!.animator!.currentState!.name);

        Assert.True(Engine.StepUntil(() => GameController.state == GameState.Playing, 5f));
        StepUntilBoardIdle();
        Run(5f);
        Assert.Null(game.changeGem);

        GameController.timeLeft = 0f;
        // By the time the loop runs again, the title must already be the current screen.
        Assert.True(Engine.StepUntil(() => game.changeGem is { isRunning: true }, 5f));
        Assert.Same(ui.mainScreen, ui.currentScreen);
    }
}
