using Match3.AdParams;
using Match3.Ads;
using Match3.Content;
using Match3.Desktop.Drawing;
using Match3.Desktop.Tests.Support;
using Platform.Objects;
using Platform.Scenes;
using Platform.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Tests.Text;

/// <summary>
/// The statistics panel and the parameter screen in the smallest and the largest window: every line
/// at a readable size, inside its own box (fitted by a smaller size or an ellipsis, never by running
/// into its neighbour), and its glyphs as tall on the picture as that size says.
/// </summary>
public sealed class LabelFitWindowTests(WindowFixture fixture) : WindowTest(fixture)
{
    private const float LeastPixels = 12f;
    private const string Panel = "the statistics panel";
    private const string Parms = "the parameter screen";

    public static TheoryData<string, int, int> Screens() => new()
    {
        { Panel, 300, 500 },
        { Panel, 1920, 1080 },
        { Parms, 300, 500 },
        { Parms, 1920, 1080 },
    };

    [SkippableTheory]
    [MemberData(nameof(Screens))]
    public void Every_line_reads_at_least_12_pixels_high_and_stays_inside_its_box(string screen, int width, int height)
    {
        RequireWindow();
        Resize(width, height);
        (Func<Platform.UI.Text, bool> belongs, string sample, RColor paper) = Open(screen);
        backend.renderer.lastFrame.recordGlyphs = true;
        Picture shot = Capture($"fit-{(screen == Panel ? "panel" : "parms")}-{width}x{height}.png");

        // An input's text scrolls inside its field instead.
        List<DrawnLabel> labels = [.. backend.renderer.lastFrame.labels.Where(l => belongs(l.label) && l.label.GetComponentInParent<InputField>() is null)];
        Assert.True(labels.Count >= 5, $"Only {labels.Count} labels of {screen} were drawn.");
        foreach (DrawnLabel label in labels)
        {
            Assert.True(label.fontSize >= LeastPixels - 0.01f, $"\"{label.text}\" of {screen} is drawn {label.fontSize:F1} px high.");
            for (int i = label.firstGlyph; i < label.firstGlyph + label.glyphCount; i++)
            {
                Rectangle glyph = backend.renderer.lastFrame.glyphs[i];
                bool inside = glyph.X >= label.rect.X - 0.5f && glyph.X + glyph.Width <= label.rect.X + label.rect.Width + 0.5f
                    && glyph.Y >= label.rect.Y - 1f && glyph.Y + glyph.Height <= label.rect.Y + label.rect.Height + 1f;
                Assert.True(inside, $"A glyph of \"{label.text}\" of {screen} lies at {glyph.X:F1}, {glyph.Y:F1} ({glyph.Width:F1} x {glyph.Height:F1}), out of its box {label.rect.X:F1}, {label.rect.Y:F1} ({label.rect.Width:F1} x {label.rect.Height:F1}).");
            }
        }

        // On the picture: a line with Chinese and Latin glyphs stands at least three quarters of the least size.
        DrawnLabel line = labels.First(l => l.text.StartsWith(sample, StringComparison.Ordinal));
        int inkRows = InkRows(shot, line.rect, paper);
        Assert.True(inkRows >= 0.75f * LeastPixels, $"\"{line.text}\" of {screen} is {inkRows} px high on the picture.");
    }

    private (Func<Platform.UI.Text, bool> belongs, string sample, RColor paper) Open(string screen)
    {
        if (screen == Panel)
        {
            LoadPlayingScene();
            FramesUntil(() => VipPanel.instance is { isActiveAndEnabled: true } && Platform.Device.StatusBar.visible, 3f, "the game has shown the panel");
            Frames(2);
            return (l => l.GetComponentInParent<VipPanel>() is not null, VipPanel.TodayLabel, new RColor(18, 18, 28, 255));
        }
        SceneManager.LoadScene(ParmsScene.Name);
        Frames(3);
        return (l => l.GetComponentInParent<ParmsSceneScript>() is not null, "coppa-", RColor.White);
    }

    /// <summary>The rows of a box that hold a pixel standing out from the paper.</summary>
    private static int InkRows(Picture shot, Rectangle box, RColor paper)
    {
        int rows = 0;
        for (int y = (int)box.Y; y < (int)(box.Y + box.Height); y++)
        {
            bool ink = false;
            for (int x = (int)box.X; x < (int)(box.X + box.Width) && !ink; x++)
                ink = x >= 0 && y >= 0 && x < shot.width && y < shot.height && Picture.Distance(shot[x, y], paper) > 60;
            rows += ink ? 1 : 0;
        }
        return rows;
    }
}
