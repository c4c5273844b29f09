using Match3.Ads;
using Match3.Board;
using Match3.Content;
using Match3.Desktop.Drawing;
using Match3.Desktop.Tests.Drawing;
using Match3.Desktop.Tests.Support;
using Match3.Game.Rules;
using Match3.Game.Screens;
using Platform.Animation;
using Platform.Objects;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Tests.Window;

/// <summary>
/// The title and the game in windows from the smallest to the largest, portrait, square and landscape,
/// with the ad statistics panel and the status bar shown as the default game has them: everything a
/// player needs is inside the window, and nothing covers anything else, nor lies under the panel or the
/// status bar, even while every HUD label pulses; the panel's own lines stay whole and apart.
/// </summary>
public sealed class WindowShapeTests(WindowFixture fixture) : WindowTest(fixture)
{
    private static readonly RColor ButtonFace = new(245, 140, 56, 255);

    /// <summary>Portrait, square and landscape windows, from the smallest to a full-HD screen.</summary>
    public static TheoryData<int, int> Shapes => new() { { 300, 500 }, { 450, 800 }, { 1000, 1000 }, { 900, 500 }, { 1920, 1080 } };

    [SkippableTheory]
    [MemberData(nameof(Shapes))]
    public void The_title_shows_its_texts_the_menu_gem_and_play_apart_from_each_other(int width, int height)
    {
        RequireWindow();
        Resize(width, height);
        LoadPlayingScene();
        GameObject menuGem = GameObject.Find("MenuGem")!;
        Animator gemLook = menuGem.GetComponent<Animator>()!;
        FramesUntil(() => ui.mainScreen!.alpha >= 1f && gemLook.currentState?.name == "Creating", 5f, "the title has faded in and the menu gem appears");
        FramesUntil(() => gemLook.currentState?.name == "Idle" && PanelShown(), 2f, "the menu gem and the statistics panel have appeared");
        backend.renderer.lastFrame.recordGlyphs = true;
        Picture shot = Capture($"shape-title-{width}x{height}.png");
        AssertPanelLinesWholeAndApart();
        backend.renderer.lastFrame.recordGlyphs = false;

        var parts = new List<(string what, Rectangle rect)>(Chrome())
        {
            ("the title", Label(PlayingSceneUi.Title).rect),
            ("the high score", Label("High Score: 0").rect),
            ("the play button", WindowRect(Control(PlayingSceneUi.MainScreenName + "/" + PlayingSceneUi.PlayButtonName))),
            ("the mute switch", WindowRect(Control(PlayingSceneUi.MuteToggleName))),
            ("the menu gem", Assert.Single(backend.renderer.lastFrame.sprites, s => s.renderer.gameObject == menuGem).rect),
        };
        AssertInsideAndApart(parts, width, height);

        foreach (string text in new[] { PlayingSceneUi.Title, "High Score: 0", PlayingSceneUi.PlayCaption })
        {
            Rectangle rect = Label(text).rect;
            Assert.True(InkShare(shot, rect, TitleScreenTests.BackdropAround(shot, rect)) > 0.02f, $"\"{text}\" is not to be seen.");
        }
        GemType kind = menuGem.GetComponent<BaseGem>()!._type;
        Assert.Equal(kind, TitleScreenTests.DominantKind(shot, parts.Single(p => p.what == "the menu gem").rect));
    }

    [SkippableTheory]
    [MemberData(nameof(Shapes))]
    public void The_game_shows_the_whole_board_the_hud_and_the_controls_and_no_pulse_covers_a_neighbour(int width, int height)
    {
        RequireWindow();
        Resize(width, height);
        LoadPlayingScene();
        // The panel comes once the title is in, and the column makes room for it: play is pressed where it then lies.
        FramesUntil(() => ui.mainScreen!.alpha >= 1f && PanelShown(), 3f, "the title has faded in and the statistics panel is shown");
        Frames(1);
        ClickAt(Centre(Label(PlayingSceneUi.PlayCaption).rect));
        FramesUntil(() => GameController.state == GameState.Playing && !BoardController.updatingBoard && !TouchController.cancel, 15f,
            "the board has filled and settled");

        // Wide values, and every pulsing label pulsing at once.
        GameController.currentGoalScore = 31250;
        BoardController.matchCounter = 2;
        GameController.score = 12345;
        UIController.ShowMsg("Unbelievable!");
        ui.timeLeftText!.GetComponent<Animator>()!.SetTrigger(UIController.PulseTrigger);
        backend.renderer.lastFrame.recordGlyphs = true;
        Picture? peak = null;
        float largest = 0f;
        for (int frame = 0; frame < 20; frame++)
        {
            Frames(1);
            AssertLabelsApart();
            float size = Assert.Single(backend.renderer.lastFrame.labels, l => l.label == ui.goalScoreText).fontSize;
            if (size > largest + 0.01f && frame < 12)
            {
                largest = size;
                peak = Capture($"shape-game-{width}x{height}.png");
                AssertLabelsApart();
            }
        }
        AssertPanelLinesWholeAndApart();
        backend.renderer.lastFrame.recordGlyphs = false;
        Assert.NotNull(peak);
        Assert.True(PanelShown(), "The statistics panel is not shown over the game, as the default game has it.");

        List<DrawnSprite> gems = [.. backend.renderer.lastFrame.sprites.Where(s => s.renderer.GetComponent<BaseGem>() is not null && s.renderer.gameObject.name != "MenuGem")];
        Assert.Equal(BoardController.width * BoardController.height, gems.Count);
        Rectangle board = gems.Select(g => g.rect).Aggregate(Union);
        var parts = new List<(string what, Rectangle rect)>(Chrome())
        {
            ("the board", board),
            ("the extra-time button", WindowRect(Control(PlayingSceneUi.GameScreenName + "/" + PlayingSceneUi.ExtraTimeButtonName))),
            ("the mute switch", WindowRect(Control(PlayingSceneUi.MuteToggleName))),
        };
        // The captions lie in their controls' rectangles, which are checked as a whole; the panel's lines
        // lie in the panel, whose own layout is checked glyph by glyph.
        foreach (DrawnLabel label in backend.renderer.lastFrame.labels)
            if (label.label.GetComponentInParent<Selectable>() is null && !InPanel(label))
                parts.Add(($"the label \"{label.text}\"", label.rect));
        AssertInsideAndApart(parts, width, height);

        Rectangle extraTime = parts.Single(p => p.what == "the extra-time button").rect;
        // Greyed while no rewarded video is ready (the video may have loaded since the picture was taken).
        var greyed = new RColor((byte)(ExtraTimeReadiness.greyed.r * 255), (byte)(ExtraTimeReadiness.greyed.g * 255), (byte)(ExtraTimeReadiness.greyed.b * 255), (byte)255);
        Assert.True(Math.Max(peak!.ShareNear(extraTime, ButtonFace, 24), peak.ShareNear(extraTime, greyed, 24)) > 0.5f, "The extra-time button's face is not to be seen.");
        foreach (DrawnSprite gem in gems)
            Assert.Equal(gem.renderer.GetComponent<BaseGem>()!._type, TitleScreenTests.DominantKind(peak, gem.rect));
    }

    private static bool PanelShown() => VipPanel.instance is VipPanel panel && panel.IsAlive() && panel.gameObject.activeInHierarchy;

    private static bool InPanel(DrawnLabel label) => label.label.GetComponentInParent<VipPanel>() is not null;

    /// <summary>The window's chrome as drawn in the last frame: the status bar's strip and the panel's card.</summary>
    private List<(string what, Rectangle rect)> Chrome()
    {
        DrawnStatusBar bar = backend.renderer.lastFrame.statusBar ?? throw new Xunit.Sdk.XunitException("The status bar was not drawn while the panel is shown.");
        return [("the status bar", bar.rect), ("the statistics panel", WindowRect(VipPanel.instance!.gameObject))];
    }

    /// <summary>
    /// Every line of the panel lies whole inside the panel's card and none is drawn over another, so that
    /// the panel reads at every size. The fields' texts are left out: they scroll inside their fields.
    /// </summary>
    private void AssertPanelLinesWholeAndApart()
    {
        DrawnFrame drawn = backend.renderer.lastFrame;
        Rectangle card = WindowRect(VipPanel.instance!.gameObject);
        List<DrawnLabel> lines = [.. drawn.labels.Where(l => InPanel(l) && l.label.GetComponentInParent<InputField>() is null)];
        Assert.Contains(lines, l => l.label == VipPanel.instance.currentTimeText);
        foreach (DrawnLabel line in lines)
            foreach (Rectangle glyph in Glyphs(drawn, line))
                Assert.True(glyph.X >= card.X - 0.5f && glyph.Y >= card.Y - 0.5f && glyph.X + glyph.Width <= card.X + card.Width + 0.5f && glyph.Y + glyph.Height <= card.Y + card.Height + 0.5f,
                    $"A glyph of the panel's line \"{line.text}\" ({glyph}) lies outside the panel ({card}).");
        for (int a = 0; a < lines.Count; a++)
            for (int b = a + 1; b < lines.Count; b++)
                foreach (Rectangle first in Glyphs(drawn, lines[a]))
                    foreach (Rectangle second in Glyphs(drawn, lines[b]))
                        Assert.False(Overlap(first, second), $"The panel's lines \"{lines[a].text}\" and \"{lines[b].text}\" are drawn over each other.");
    }

    /// <summary>No glyph of one label lies on a glyph of another.</summary>
    private void AssertLabelsApart()
    {
        DrawnFrame drawn = backend.renderer.lastFrame;
        List<DrawnLabel> labels = [.. drawn.labels];
        for (int a = 0; a < labels.Count; a++)
        {
            for (int b = a + 1; b < labels.Count; b++)
            {
                foreach (Rectangle first in Glyphs(drawn, labels[a]))
                    foreach (Rectangle second in Glyphs(drawn, labels[b]))
                        Assert.False(Overlap(first, second), $"\"{labels[a].text}\" and \"{labels[b].text}\" are drawn over each other ({first} and {second}).");
            }
        }
    }

    private static IEnumerable<Rectangle> Glyphs(DrawnFrame drawn, DrawnLabel label) =>
        drawn.glyphs.Skip(label.firstGlyph).Take(label.glyphCount);

    private static void AssertInsideAndApart(List<(string what, Rectangle rect)> parts, int width, int height)
    {
        foreach ((string what, Rectangle rect) in parts)
            Assert.True(rect.X >= -0.5f && rect.Y >= -0.5f && rect.X + rect.Width <= width + 0.5f && rect.Y + rect.Height <= height + 0.5f,
                $"{what} ({rect}) is not wholly inside the {width} x {height} window.");
        for (int a = 0; a < parts.Count; a++)
            for (int b = a + 1; b < parts.Count; b++)
                Assert.False(Overlap(parts[a].rect, parts[b].rect), $"{parts[a].what} ({parts[a].rect}) and {parts[b].what} ({parts[b].rect}) overlap.");
    }

    // Touching edges (and rounding to a pixel) are no overlap.
    private static bool Overlap(Rectangle a, Rectangle b) =>
        a.X + 1f < b.X + b.Width && b.X + 1f < a.X + a.Width && a.Y + 1f < b.Y + b.Height && b.Y + 1f < a.Y + a.Height;

    private static Rectangle Union(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rectangle(x0, y0, MathF.Max(a.X + a.Width, b.X + b.Width) - x0, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y0);
    }

    /// <summary>A UI object's rectangle in window pixels from the top left.</summary>
    private static Rectangle WindowRect(GameObject target)
    {
        Platform.Rendering.Rect rect = target.GetComponent<RectTransform>()!.screenRect;
        return new Rectangle(rect.x, Screen.height - rect.y - rect.height, rect.width, rect.height);
    }

    private static System.Numerics.Vector2 Centre(Rectangle rect) => new(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
}
