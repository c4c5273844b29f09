using Match3.Tests.Support;
using Platform.Ads;

namespace Match3.Tests.Content;

/// <summary>
/// The playfield in windows of every shape the game supports, from 300 × 500 to 1920 × 1080, with the
/// ad statistics panel shown (as the game has it) and hidden: the whole board, the HUD and the controls
/// on the screen, none over another, and none under the panel or the status bar. Rectangles in screen pixels.
/// </summary>
public sealed class PlayfieldLayoutTests : PlayingSceneTest
{
    /// <summary>The least gap between the panel and the HUD that reads as one, in pixels.</summary>
    private const float ClearGap = 8f;

    public static TheoryData<int, int, bool> Shapes()
    {
        var shapes = new TheoryData<int, int, bool>();
        foreach ((int width, int height) in new[] { (300, 500), (300, 1080), (450, 800), (1000, 1000), (900, 500), (1920, 500), (1920, 1080) })
            foreach (bool panel in new[] { true, false })
                shapes.Add(width, height, panel);
        return shapes;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_window_shape_shows_the_whole_board_the_hud_and_the_controls_apart_from_each_other_and_the_chrome(int width, int height, bool panel)
    {
        Screen.SetResolution(width, height);
        LoadPlayingScene();
        Run(1f);
        if (!panel)
            HidePanel();
        Assert.Equal(panel, StatusBar.visible);
        List<(string what, Rect rect)> chrome = Chrome(width, height);

        var title = new List<(string what, Rect rect)>(chrome)
        {
            ("the title", ScreenRect("MainScreen/Title")),
            ("the high score", ScreenRect("MainScreen/HighScoreText")),
            ("the menu gem", game.gem!.spriteRenderer!.bounds is var gem ? WorldToScreen(gem.min, gem.max) : default),
            ("the play button", ScreenRect("MainScreen/PlayButton")),
            ("the mute switch", ScreenRect(PlayingSceneUi.MuteToggleName)),
        };
        AssertOnScreenAndApart(title, width, height);
        AssertTextsReadable("MainScreen", width, height);

        StartGameUntilPlaying();
        float half = BoardController.width * 0.5f;
        var playing = new List<(string what, Rect rect)>(chrome)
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
        AssertMuteSwitchReadableAndClearOfThePanel(width, height);
        AssertTextsReadable("GameScreen", width, height);

        Rect board = playing[chrome.Count].rect;
        if (!panel)
        {
            // The board is fitted to the tighter side: it takes 6/7.125 of the column, which is the window's
            // width when that is narrower than 9:16, else 9/16 of its height.
            float column = MathF.Min(width, height * 9f / 16f);
            Assert.Equal(column * 6f / 7.125f, board.width, 0.5f);
        }
        // The background still covers the whole window around the moved view.
        Bounds backdrop = game.bg!.GetComponent<SpriteRenderer>()!.bounds;
        Rect covered = WorldToScreen(backdrop.min, backdrop.max);
        Assert.True(covered.xMin <= 0.01f && covered.yMin <= 0.01f && covered.xMax >= width - 0.01f && covered.yMax >= height - 0.01f,
            $"The background ({covered}) leaves part of the {width} x {height} window bare.");
    }

    [Fact]
    public void The_playfield_and_the_panel_follow_the_panel_as_it_comes_and_goes()
    {
        Screen.SetResolution(450, 800);
        LoadPlayingScene();
        // From the first frame the panel is shown, the title lies below it.
        VipPanel panel = VipPanel.instance!;
        for (int frame = 0; frame < 300 && !panel.gameObject.activeInHierarchy; frame++)
            Run(Frame);
        Assert.True(panel.gameObject.activeInHierarchy, "The game did not show the panel.");
        Rect withPanel = ScreenRect("MainScreen/Title");
        Assert.True(withPanel.yMax <= PanelRect().yMin + 0.01f, $"The title ({withPanel}) is not below the panel ({PanelRect()}).");

        HidePanel();
        Rect without = ScreenRect("MainScreen/Title");
        Assert.True(without.yMin > withPanel.yMin + 50f, $"The title ({without}) did not take the room the panel left ({withPanel}).");
        Assert.Equal(225f, without.center.x, 0.5f);
    }

    public static TheoryData<int, int, bool> Placements() => new()
    {
        // Wide windows with room beside the column show the panel there; the others across the top.
        { 1920, 1080, true },
        { 1920, 500, true },
        { 1000, 1000, false },
        { 900, 500, true },
        { 450, 800, false },
        { 300, 500, false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_panel_lies_beside_the_column_where_it_reads_well_there_else_across_the_top(int width, int height, bool beside)
    {
        PlayfieldFrame frame = PlayfieldLayout.Fit(width, height, statusBar: true, panel: true);
        float statusBar = StatusBar.Height(height);

        Assert.True(frame.panel.yMax <= height - statusBar + 0.01f, "The panel reaches under the status bar.");
        Assert.True(frame.panel.xMin >= -0.01f && frame.panel.xMax <= width + 0.01f, "The panel runs off the window's side.");
        if (beside)
        {
            Assert.True(frame.panel.xMin >= frame.column.xMax + PlayfieldLayout.PanelGap - 0.01f, $"The panel ({frame.panel}) is not beside the column ({frame.column}) with a gap.");
            Assert.Equal(Math.Min(width, (height - statusBar) * 9f / 16f), frame.column.width, 0.5f);
        }
        else
        {
            Assert.True(frame.column.yMax <= frame.panel.yMin - PlayfieldLayout.PanelGap + 0.01f, $"The column ({frame.column}) is not below the panel ({frame.panel}) with a gap.");
        }
        // Its lines never drop below the least readable size, and the card keeps its form's height.
        Assert.True(frame.panelScale * VipPanelContent.LineSize >= PlayfieldLayout.PanelLeastTextPixels - 0.01f,
            $"The panel's lines are {frame.panelScale * VipPanelContent.LineSize:F1} px high.");
        Assert.Equal(VipPanelContent.CardHeight(frame.panelTall) * frame.panelScale, frame.panel.height, 0.5f);
        if (!frame.panelTall)
            Assert.True(frame.panel.width / frame.panelScale >= VipPanelContent.LeastWideWidth - 0.01f, $"The wide card is laid out {frame.panel.width / frame.panelScale:F0} units across.");
    }

    [Theory]
    [InlineData(1920, 1080, true)]
    [InlineData(900, 500, true)]
    [InlineData(1920, 500, false)]
    public void Beside_the_column_the_panel_takes_the_form_that_shows_it_larger(int width, int height, bool tall)
    {
        PlayfieldFrame frame = PlayfieldLayout.Fit(width, height, statusBar: true, panel: true);

        Assert.Equal(tall, frame.panelTall);
        // Its lines read at least at the size that lets it leave the top to the playfield.
        Assert.True(frame.panelScale * VipPanelContent.LineSize >= PlayfieldLayout.PanelBesideTextPixels, $"The panel's lines are {frame.panelScale * VipPanelContent.LineSize:F1} px high.");
    }

    [Theory]
    [InlineData(450, 800, false)]
    [InlineData(450, 800, true)]
    [InlineData(1920, 1080, true)]
    public void A_shown_banner_keeps_its_strip_at_the_bottom(int width, int height, bool panel)
    {
        AdRect banner = TobidBanner.BannerRect(width, height);
        PlayfieldFrame frame = PlayfieldLayout.Fit(width, height, statusBar: panel, panel, banner);
        float bannerTop = height - banner.y;

        Assert.True(frame.column.yMin >= bannerTop - 0.01f, $"The column ({frame.column}) reaches into the banner's strip below {bannerTop}.");
        Assert.True(frame.column.yMax <= height + 0.01f);
        PlayfieldFrame without = PlayfieldLayout.Fit(width, height, statusBar: panel, panel);
        Assert.True(frame.column.width <= without.column.width + 0.01f);
    }

    [Fact]
    public void A_banner_off_the_screen_keeps_nothing_and_one_over_it_all_leaves_an_empty_column()
    {
        Assert.Equal(PlayfieldLayout.Fit(450, 800, false, false), PlayfieldLayout.Fit(450, 800, false, false, new AdRect(0, 900, 430, 67)));
        PlayfieldFrame covered = PlayfieldLayout.Fit(450, 800, false, false, new AdRect(0, -10, 430, 900));
        Assert.Equal(0f, covered.column.width);
        Assert.Equal(1f, covered.canvasScale);
    }

    /// <summary>Hides the panel (and with it the status bar) as a build without the panel has it: the game shows it no more.</summary>
    private static void HidePanel()
    {
        VipPanel.instance!.gameObject.SetActive(false);
        SimpleSdkManager.instance!.isVip = false;
        Run(0.1f);
    }

    /// <summary>The status bar's strip and the panel's card, where they are shown.</summary>
    private static List<(string what, Rect rect)> Chrome(int width, int height)
    {
        var chrome = new List<(string what, Rect rect)>();
        if (StatusBar.visible)
        {
            float strip = StatusBar.Height(height);
            chrome.Add(("the status bar", new Rect(0f, height - strip, width, strip)));
        }
        if (VipPanel.instance!.gameObject.activeInHierarchy)
            chrome.Add(("the statistics panel", PanelRect()));
        return chrome;
    }

    private static Rect PanelRect() => VipPanel.instance!.GetComponent<RectTransform>()!.screenRect;

    private static Rect ScreenRect(string path) => Control(path).GetComponent<RectTransform>()!.screenRect;

    private static Rect WorldToScreen(Vector3 min, Vector3 max)
    {
        Camera camera = Camera.main!;
        Vector3 a = camera.WorldToScreenPoint(min), b = camera.WorldToScreenPoint(max);
        return Rect.MinMaxRect(a.x, a.y, b.x, b.y);
    }

    /// <summary>
    /// The mute switch's caption at a readable size however small the column is drawn, the switch inside
    /// the column, and a clear gap between it and the panel.
    /// </summary>
    private static void AssertMuteSwitchReadableAndClearOfThePanel(int width, int height)
    {
        Text caption = Control(PlayingSceneUi.MuteToggleName + "/Label").GetComponent<Text>()!;
        float pixels = caption.fontSize * PlayfieldLayout.current.canvasScale;
        Assert.True(pixels >= ReadableSwitch.LeastTextPixels - 0.01f, $"The mute caption is {pixels:F1} px high in the {width} x {height} window.");
        Rect mute = ScreenRect(PlayingSceneUi.MuteToggleName), column = PlayfieldLayout.current.column;
        Assert.True(mute.xMin >= column.xMin - 0.01f && mute.yMax <= column.yMax + 0.01f, $"The mute switch ({mute}) leaves the column ({column}).");
        if (VipPanel.instance!.gameObject.activeInHierarchy)
        {
            float gap = Separation(mute, PanelRect());
            Assert.True(gap >= ClearGap, $"The mute switch ({mute}) is only {gap:F1} px from the panel ({PanelRect()}).");
        }
    }

    /// <summary>
    /// The rows of a screen and the play button's caption drawn at a readable size however small the
    /// column (the extra-time button's caption shares its button with the loading mark and keeps its size).
    /// </summary>
    private static void AssertTextsReadable(string screen, int width, int height)
    {
        foreach (Text text in Control(screen).GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (text.GetComponent<ReadableLabel>() is null && text.transform.parent?.name != PlayingSceneUi.PlayButtonName)
                continue;
            float pixels = text.fontSize * PlayfieldLayout.current.canvasScale;
            Assert.True(pixels >= ReadableSwitch.LeastTextPixels - 0.01f, $"{text.name} is drawn {pixels:F1} px high in the {width} x {height} window.");
        }
    }

    /// <summary>How far apart two rectangles lie along the axis that parts them most; below zero when they overlap.</summary>
    private static float Separation(Rect a, Rect b) =>
        MathF.Max(MathF.Max(a.xMin - b.xMax, b.xMin - a.xMax), MathF.Max(a.yMin - b.yMax, b.yMin - a.yMax));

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
