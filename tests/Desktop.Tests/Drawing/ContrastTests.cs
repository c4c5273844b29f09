using Match3.Ads;
using Match3.Board;
using Match3.Content;
using Match3.Desktop.Drawing;
using Match3.Desktop.Tests.Support;
using Match3.Game.Rules;
using Match3.Game.Screens;
using Platform.Objects;
using Platform.Scenes;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Tests.Drawing;

/// <summary>
/// Every text against what lies behind it, measured on the window's pixels: at least 4.5:1 (WCAG AA)
/// for the title (with its saved-data warning), the HUD, the statistics panel and the parameter screen.
/// </summary>
public sealed class ContrastTests(WindowFixture fixture) : WindowTest(fixture)
{
    private const double Required = 4.5;

    private static double Luminance(RColor c)
    {
        static double Channel(byte v)
        {
            double s = v / 255.0;
            return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>
    /// The contrast of a label's ink with its background: the background is the most common colour in the
    /// label's box, the ink the median of the tenth of the glyph pixels farthest from it (the strokes' cores,
    /// not their smoothed edges). Null when nothing stands out: the label is clipped away there.
    /// </summary>
    internal static double? MeasuredContrast(Picture shot, Rectangle box)
    {
        List<RColor> pixels = [.. shot.Pixels(box)];
        RColor background = pixels.GroupBy(p => (p.R / 8, p.G / 8, p.B / 8)).OrderByDescending(g => g.Count()).First().First();
        if (pixels.All(p => Picture.Distance(p, background) < 24))
            return null;
        double bg = Luminance(background);
        double[] glyphs = [.. pixels.Where(p => Picture.Distance(p, background) >= 24).Select(Luminance).OrderByDescending(l => Math.Abs(l - bg))];
        double[] cores = [.. glyphs.Take(Math.Max(3, glyphs.Length / 10))];
        double ink = cores.OrderBy(l => l).ElementAt(cores.Length / 2);
        return (Math.Max(ink, bg) + 0.05) / (Math.Min(ink, bg) + 0.05);
    }

    private void AssertReadable(Picture shot, string where, Func<DrawnLabel, bool>? skip = null)
    {
        var failures = new List<string>();
        int measured = 0;
        foreach (DrawnLabel label in backend.renderer.lastFrame.labels)
        {
            if (string.IsNullOrWhiteSpace(label.text) || label.alpha < 0.99f || label.rect.Width < 4f || label.rect.Height < 4f)
                continue;
            if (label.label.gameObject.name == "Placeholder" || (skip?.Invoke(label) ?? false))
                continue;
            if (CutByItsScrollView(label, shot.height))
                continue;
            var box = new Rectangle(MathF.Max(0f, label.rect.X), MathF.Max(0f, label.rect.Y), MathF.Min(label.rect.Width, shot.width - label.rect.X), MathF.Min(label.rect.Height, shot.height - label.rect.Y));
            if (box.Width < 4f || box.Height < 4f)
                continue;
            if (MeasuredContrast(shot, box) is not double contrast)
                continue;
            measured++;
            if (contrast < Required)
                failures.Add($"\"{label.text}\" {contrast:F2}:1");
        }
        Assert.True(measured > 2, $"Too few texts measured on {where}.");
        Assert.True(failures.Count == 0, $"Texts on {where} below {Required}:1: {string.Join(", ", failures)}");
    }

    /// <summary>
    /// Whether a scroll view's edge cuts the label: what shows of it may be only its row's edge, and it
    /// is measured once scrolled into view.
    /// </summary>
    private static bool CutByItsScrollView(DrawnLabel label, int height)
    {
        if (label.label.GetComponentInParent<Platform.UI.ScrollRect>() is not Platform.UI.ScrollRect scroll)
            return false;
        Platform.Rendering.Rect view = scroll.viewport.screenRect;
        float top = height - view.yMax, bottom = height - view.yMin;
        return label.rect.Y < top - 0.5f || label.rect.Y + label.rect.Height > bottom + 0.5f;
    }

    [SkippableFact]
    public void The_title_with_its_warning_the_panel_and_the_HUD_read_at_4_5_to_1()
    {
        RequireWindow();
        backend.renderer.lastFrame.recordTexts = true;
        LoadPlayingScene();
        FramesUntil(() => ui.mainScreen!.alpha >= 1f && VipPanel.instance is { isActiveAndEnabled: true }, 5f, "the title has faded in under the panel");
        SavedDataNotice notice = GameObject.FindObjectsOfType<SavedDataNotice>().Single();
        notice.enabled = false; // shown as when the game cannot save
        notice.label!.text = SavedDataNotice.Notice;
        notice.strip!.enabled = true;
        GameController.highscore = 1234;
        Frames(2);
        Picture title = Capture("contrast-title.png");
        Label(SavedDataNotice.Notice);
        AssertReadable(title, "the title and the panel");

        game.StartGame();
        FramesUntil(() => GameController.state == GameState.Playing && !TouchController.cancel, 10f, "the board waits for the player");
        GameController.score = 37;
        UIController.ShowMsg("Game Over");
        Frames(40);
        Picture hud = Capture("contrast-hud.png");
        Label("Game Over");
        AssertReadable(hud, "the HUD");
    }

    [SkippableFact]
    public void The_parameter_screen_reads_at_4_5_to_1()
    {
        RequireWindow();
        backend.renderer.lastFrame.recordTexts = true;
        SceneManager.LoadScene(ParmsScene.Name);
        Frames(3);
        Picture shot = Capture("contrast-parms.png");
        AssertReadable(shot, "the parameter screen");
    }
}
