using Match3.AdParams;
using Match3.Ads;
using Match3.Content;
using Match3.Desktop.Drawing;
using Match3.Desktop.Inspector;
using Match3.Desktop.Tests.Support;
using Platform.Objects;
using Platform.Scenes;
using Platform.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Tests.Text;

/// <summary>
/// The statistics panel with the game's mute switch, and the parameter screen with the ad inspector's
/// button, in the smallest and the largest window: every line at a readable size, inside its own box
/// (fitted by a smaller size or an ellipsis, never by running into its neighbour), its glyphs as tall
/// on the picture as that size says, and the switch and the button clear of the panel and the rows.
/// </summary>
public sealed class LabelFitWindowTests(WindowFixture fixture) : WindowTest(fixture)
{
    private const float LeastPixels = 12f;

    /// <summary>The least gap between the panel and the HUD that reads as one, in pixels.</summary>
    private const float ClearGap = 8f;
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
        if (screen == Panel)
            Assert.Contains(labels, l => l.text == PlayingSceneUi.MuteCaption);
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

    [SkippableTheory]
    [MemberData(nameof(Screens))]
    public void The_mute_switch_keeps_clear_of_the_panel_and_the_inspector_button_of_the_rows(string screen, int width, int height)
    {
        RequireWindow();
        Resize(width, height);
        Open(screen);
        Picture shot = Capture($"clear-{(screen == Panel ? "mute" : "inspector")}-{width}x{height}.png");
        if (screen == Panel)
            MuteSwitchClearOfThePanel(shot, width, height);
        else
            InspectorButtonClearOfTheRows(shot, width, height);
    }

    /// <summary>A gap of the game's backdrop, clear of the card, between the panel and the switch on the picture.</summary>
    private static void MuteSwitchClearOfThePanel(Picture shot, int width, int height)
    {
        Rectangle card = WindowBox(VipPanel.instance!.GetComponent<RectTransform>()!.screenRect, height);
        Rectangle mute = WindowBox(Control(PlayingSceneUi.MuteToggleName).GetComponent<RectTransform>()!.screenRect, height);
        // Below the card across the top, or left of the card beside the column.
        bool below = mute.Y >= card.Y + card.Height;
        float gap = below ? mute.Y - (card.Y + card.Height) : card.X - (mute.X + mute.Width);
        Assert.True(gap >= ClearGap, $"The mute switch ({Describe(mute)}) is {gap:F1} px from the panel ({Describe(card)}) in the {width} x {height} window.");

        // Between the card's edge and the switch, along the switch, no pixel of the card's colour.
        var cardColour = new RColor(18, 18, 28, 255);
        Rectangle between = below
            ? new Rectangle(mute.X, card.Y + card.Height + 1, mute.Width, gap - 1)
            : new Rectangle(mute.X + mute.Width, mute.Y, gap - 1, mute.Height);
        foreach (RColor pixel in shot.Pixels(between))
            Assert.True(Picture.Distance(pixel, cardColour) > 60, $"The panel's card reaches into the gap {Describe(between)} beside the mute switch.");
    }

    /// <summary>The inspector's button in the parameter screen's header: above the first row, its caption readable and inside it.</summary>
    private void InspectorButtonClearOfTheRows(Picture shot, int width, int height)
    {
        Rectangle button = InspectorScreen.ParmsButton(width, height);
        InspectorControl open = Assert.Single(backend.ads.inspector.controls, c => c.name == "open");
        Assert.Equal(button, open.box);
        Assert.True(button.X >= 0 && button.Y >= 0 && button.X + button.Width <= width && button.Y + button.Height <= height, $"The button ({Describe(button)}) leaves the {width} x {height} window.");
        Assert.True(open.captionSize >= LeastPixels, $"The button's caption is drawn {open.captionSize:F1} px high.");

        Platform.Objects.Transform rows = GameObject.Find(ParmsScene.CanvasName)!.transform.Find(ParmsScene.ScrollViewName + "/Viewport/" + ParmsSceneScript.ContentName)!;
        Rectangle first = WindowBox(rows.GetChild(0).gameObject.GetComponent<RectTransform>()!.screenRect, height);
        Assert.True(button.Y + button.Height <= first.Y, $"The button ({Describe(button)}) covers the first row ({Describe(first)}).");
        foreach (DrawnLabel label in backend.renderer.lastFrame.labels)
            Assert.False(Raylib.CheckCollisionRecs(button, label.rect) && label.alpha > 0f, $"The button ({Describe(button)}) covers \"{label.text}\" ({Describe(label.rect)}).");

        // On the picture: the white caption stands at least three quarters of the least size, with the button's face on each side of it.
        var face = new RColor(52, 60, 80, 255);
        (int top, int bottom, int left, int right) = InkExtent(shot, button, face);
        Assert.True(bottom - top + 1 >= 0.75f * LeastPixels, $"The button's caption is {bottom - top + 1} px high on the picture.");
        Assert.True(left > button.X + 2 && right < button.X + button.Width - 2, $"The button's caption runs from {left} to {right}, to the edge of the button ({Describe(button)}).");
    }

    /// <summary>A rectangle of screen pixels from the lower-left corner as window pixels, y down.</summary>
    private static Rectangle WindowBox(Platform.Rendering.Rect rect, int height) => new(rect.x, height - rect.yMax, rect.width, rect.height);

    private static string Describe(Rectangle box) => FormattableString.Invariant($"{box.X:F1}, {box.Y:F1}, {box.Width:F1} x {box.Height:F1}");

    /// <summary>The rows and columns of a box's pixels that stand out from <paramref name="paper"/> (its rounded corners aside).</summary>
    private static (int top, int bottom, int left, int right) InkExtent(Picture shot, Rectangle box, RColor paper)
    {
        int top = int.MaxValue, bottom = -1, left = int.MaxValue, right = -1;
        int inset = (int)MathF.Ceiling(box.Height * 0.2f);
        for (int y = (int)box.Y + 1; y < (int)(box.Y + box.Height) - 1; y++)
            for (int x = (int)box.X + inset; x < (int)(box.X + box.Width) - inset; x++)
                if (Picture.Distance(shot[x, y], paper) > 60)
                {
                    (top, bottom) = (Math.Min(top, y), Math.Max(bottom, y));
                    (left, right) = (Math.Min(left, x), Math.Max(right, x));
                }
        Assert.True(bottom >= 0, $"No caption was drawn on the button ({Describe(box)}).");
        return (top, bottom, left, right);
    }

    private (Func<Platform.UI.Text, bool> belongs, string sample, RColor paper) Open(string screen)
    {
        if (screen == Panel)
        {
            LoadPlayingScene();
            FramesUntil(() => VipPanel.instance is { isActiveAndEnabled: true } && Platform.Device.StatusBar.visible, 3f, "the game has shown the panel");
            Frames(2);
            // The game's mute caption reads as the panel's lines do.
            return (l => l.GetComponentInParent<VipPanel>() is not null || l.name == "Label" && l.GetComponentInParent<ReadableSwitch>() is not null,
                VipPanel.TodayLabel, new RColor(18, 18, 28, 255));
        }
        // Over a game, as the player opens it: the ad layer is there, and with it the inspector's button.
        LoadPlayingScene();
        Frames(3);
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
