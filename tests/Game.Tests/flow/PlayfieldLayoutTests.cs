using Match3.Tests.Support;

namespace Match3.Tests.Flow;

/// <summary>
/// The playfield in windows of every shape the game supports, from 300 × 500 to 1920 × 1080: the whole
/// board, the HUD and the controls on the screen, none over another. Rectangles in screen pixels.
/// </summary>
public sealed class PlayfieldLayoutTests : PlayingSceneTest
{
    [Theory]
    [InlineData(300, 500)]
    [InlineData(300, 1080)]
    [InlineData(450, 800)]
    [InlineData(1000, 1000)]
    [InlineData(900, 500)]
    [InlineData(1920, 500)]
    [InlineData(1920, 1080)]
    public void Every_window_shape_shows_the_whole_board_the_hud_and_the_controls_apart(int width, int height)
    {
        Screen.SetResolution(width, height);
        LoadPlayingScene();
        Run(1f);
        var title = new List<(string what, Rect rect)>
        {
            ("the title", ScreenRect("MainScreen/Title")),
            ("the high score", ScreenRect("MainScreen/HighScoreText")),
            ("the menu gem", game.gem!.spriteRenderer!.bounds is var gem ? WorldToScreen(gem.min, gem.max) : default),
            ("the play button", ScreenRect("MainScreen/PlayButton")),
            ("the mute switch", ScreenRect(PlayingSceneUi.MuteToggleName)),
        };
        AssertOnScreenAndApart(title, width, height);

        StartGameUntilPlaying();
        float half = BoardController.width * 0.5f;
        var playing = new List<(string what, Rect rect)>
        {
            ("the board", WorldToScreen(new Vector3(-half, -half, 0f), new Vector3(half, half, 0f))),
            ("the score", ScreenRect("GameScreen/Score")),
            ("the goal", ScreenRect("GameScreen/GoalScoreText")),
            ("the clock", ScreenRect("GameScreen/TimeLeftText")),
            ("the gain", ScreenRect("GameScreen/ComboScoreText")),
            ("the multiplier", ScreenRect("GameScreen/ComboMultiplierText")),
            ("the message line", ScreenRect("GameScreen/MsgText")),
            ("the extra-time button", ScreenRect("GameScreen/" + PlayingSceneUi.ExtraTimeButtonName)),
            ("the mute switch", ScreenRect(PlayingSceneUi.MuteToggleName)),
        };
        AssertOnScreenAndApart(playing, width, height);

        // The board is fitted to the tighter side: it takes 6/7.125 of the column, which is the window's
        // width when that is narrower than 9:16, else 9/16 of its height.
        float column = MathF.Min(width, height * 9f / 16f);
        Assert.Equal(column * 6f / 7.125f, playing[0].rect.width, 0.5f);
    }

    private static Rect ScreenRect(string path) => Control(path).GetComponent<RectTransform>()!.screenRect;

    private static Rect WorldToScreen(Vector3 min, Vector3 max)
    {
        Camera camera = Camera.main!;
        Vector3 a = camera.WorldToScreenPoint(min), b = camera.WorldToScreenPoint(max);
        return Rect.MinMaxRect(a.x, a.y, b.x, b.y);
    }

    private static void AssertOnScreenAndApart(List<(string what, Rect rect)> parts, int width, int height)
    {
        foreach ((string what, Rect rect) in parts)
            Assert.True(rect.xMin >= -0.01f && rect.yMin >= -0.01f && rect.xMax <= width + 0.01f && rect.yMax <= height + 0.01f,
                $"{what} ({rect}) is not wholly on the {width} x {height} screen.");
        for (int a = 0; a < parts.Count; a++)
            for (int b = a + 1; b < parts.Count; b++)
                Assert.False(Overlap(parts[a].rect, parts[b].rect), $"{parts[a].what} ({parts[a].rect}) and {parts[b].what} ({parts[b].rect}) overlap.");
    }

    // Rectangles that only touch (score and goal meet at the centre line) do not overlap.
    private static bool Overlap(Rect a, Rect b) =>
        a.xMin + 0.01f < b.xMax && b.xMin + 0.01f < a.xMax && a.yMin + 0.01f < b.yMax && b.yMin + 0.01f < a.yMax;
}
