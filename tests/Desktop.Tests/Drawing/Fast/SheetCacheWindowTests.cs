using Match3.Content;
using Match3.Desktop.Drawing;
using Match3.Desktop.Drawing.Fast;
using Match3.Desktop.Tests.Support;
using Platform.Objects;
using Platform.Rendering;
using Platform.UI;
using Raylib_cs;
using Layout = Match3.Content.UiBuild.Layout;

namespace Match3.Desktop.Tests.Drawing.Fast;

/// <summary>
/// Labels and widget shapes that stay as they are come from the cache sheet as one quad each.
/// What the player sees must not change: the copy gives the pixels drawn as they are, a changed
/// text or a moved knob shows at once, and a sheet that runs out of room starts over without a
/// label going missing.
/// </summary>
public sealed class SheetCacheWindowTests(WindowFixture fixture) : WindowTest(fixture)
{
    // Latin and Chinese, sizes that scale the glyphs by odd factors, colours with and without alpha,
    // each alignment's way of placing a line within the pixel.
    private static readonly (string text, int size, TextAnchor alignment, Platform.Mathematics.Color color)[] _labels =
    [
        ("Score 1234 / 50", 37, TextAnchor.MiddleCenter, new Platform.Mathematics.Color(0.1f, 0.1f, 0.15f, 1f)),
        ("看广告 激励视频", 29, TextAnchor.UpperLeft, new Platform.Mathematics.Color(0.9f, 0.3f, 0.1f, 1f)),
        ("02:59 +3 Good!", 23, TextAnchor.LowerRight, new Platform.Mathematics.Color(0.2f, 0.5f, 0.9f, 0.6f)),
        ("两行\nTwo lines", 41, TextAnchor.MiddleLeft, new Platform.Mathematics.Color(0f, 0f, 0f, 0.85f)),
    ];

    [SkippableFact]
    public void A_label_from_the_sheet_looks_as_drawn_glyph_by_glyph_and_a_new_text_shows_at_once()
    {
        RequireWindow();
        LoadPlayingScene();
        Platform.UI.Text[] labels = BuildOverlay();

        // The frame after a change draws glyph by glyph; two frames later the sheet's copy is drawn.
        Picture glyphs = Capture();
        Assert.All(labels, label => Assert.False(fastDrawer.sheet.IsOnSheet(label)));
        Frames(2);
        Picture copies = Capture("label-cache.png");
        Assert.All(labels, label => Assert.True(fastDrawer.sheet.IsOnSheet(label)));
        Assert.True(fastDrawer.sheet.cachedLastFrame >= labels.Length);
        for (int i = 0; i < labels.Length; i++)
            AssertAlike(glyphs, copies, Area(i), _labels[i].text);

        // A new text is drawn in the frame it is set, not the sheet's old copy.
        labels[0].text = "Score 9876 / 50";
        Picture changed = Capture();
        Assert.False(fastDrawer.sheet.IsOnSheet(labels[0]));
        Assert.True(Differing(copies, changed, Area(0)) > 30, "The changed label still shows its old text.");
        Frames(2);
        Assert.True(fastDrawer.sheet.IsOnSheet(labels[0]));
        AssertAlike(changed, Capture(), Area(0), "the changed text");
    }

    [SkippableFact]
    public void A_sheet_that_runs_out_of_room_starts_over_and_every_label_still_shows()
    {
        RequireWindow();
        LoadPlayingScene();
        Platform.UI.Text[] labels = BuildOverlay();
        Frames(3);
        Picture before = Capture();
        int resets = fastDrawer.sheet.resets;

        // A counter that changes every third frame leaves copies the sheet no longer needs.
        for (int n = 0; fastDrawer.sheet.resets == resets; n++)
        {
            Assert.True(n < 2000, "The sheet never started over.");
            labels[2].text = $"Count {n:D6} ticks";
            Frames(3);
        }
        labels[2].text = _labels[2].text;
        Frames(3);
        Picture after = Capture();
        Assert.All(labels, label => Assert.True(fastDrawer.sheet.IsOnSheet(label)));
        for (int i = 0; i < labels.Length; i++)
            AssertAlike(before, after, Area(i), _labels[i].text);
    }

    [SkippableFact]
    public void Rounded_buttons_a_switch_and_a_fields_text_from_the_sheet_look_as_drawn_and_a_moved_knob_shows_at_once()
    {
        RequireWindow();
        LoadPlayingScene();
        Platform.Objects.Transform panel = OverlayCanvas.Build(new Platform.Mathematics.Color(0.2f, 0.25f, 0.3f, 1f));
        // Sizes and places that start part of the way into a pixel.
        var button = new GameObject("Button");
        button.transform.SetParent(panel, worldPositionStays: false);
        new Layout(new Platform.Mathematics.Vector2(0.5f, 0.7f), new Platform.Mathematics.Vector2(0.5f, 0.7f), new Platform.Mathematics.Vector2(0.5f, 0.5f), Platform.Mathematics.Vector2.zero, new Platform.Mathematics.Vector2(301.3f, 97.7f))
            .ApplyTo(button.AddComponent<RectTransform>());
        Platform.UI.Image face = button.AddComponent<Platform.UI.Image>();
        face.color = new Platform.Mathematics.Color(1f, 0.55f, 0.1f, 0.9f);
        button.AddComponent<Button>().targetGraphic = face;
        Toggle toggle = Match3.Content.UiBuild.Switch(panel, "Switch", new Layout(new Platform.Mathematics.Vector2(0.5f, 0.5f), new Platform.Mathematics.Vector2(0.5f, 0.5f), new Platform.Mathematics.Vector2(0.5f, 0.5f), new Platform.Mathematics.Vector2(-40.4f, 0f), new Platform.Mathematics.Vector2(160.6f, 70.2f)), new Platform.Mathematics.Vector2(117.3f, 61.9f));
        SwitchGraphic look = toggle.gameObject.GetComponentInChildren<SwitchGraphic>()!;
        InputField field = Match3.Content.UiBuild.TextInput(panel, "Field", new Layout(new Platform.Mathematics.Vector2(0.5f, 0.3f), new Platform.Mathematics.Vector2(0.5f, 0.3f), new Platform.Mathematics.Vector2(0.5f, 0.5f), Platform.Mathematics.Vector2.zero, new Platform.Mathematics.Vector2(520.5f, 60.3f)), 34, Platform.Mathematics.Color.black, new Platform.Mathematics.Color(0.5f, 0.5f, 0.5f, 1f));
        ((Platform.UI.Text)field.placeholder!).text = "广告位ID";

        Picture asDrawn = Capture();
        Frames(2);
        Picture copies = Capture("sheet-cache-shapes.png");
        Assert.True(fastDrawer.sheet.IsOnSheet(face, SheetDrawing.RoundedBox), "The button's face is not drawn from the sheet.");
        Assert.True(fastDrawer.sheet.IsOnSheet(look, SheetDrawing.RoundedBox), "The switch's track is not drawn from the sheet.");
        Assert.True(fastDrawer.sheet.IsOnSheet(look, SheetDrawing.Circle), "The switch's knob is not drawn from the sheet.");
        Assert.True(fastDrawer.sheet.IsOnSheet(field.placeholder!), "The field's placeholder is not drawn from the sheet.");
        AssertAlike(asDrawn, copies, BelowStatusStrip(), "the widgets");

        // The knob goes to the other end in the frame the switch is turned.
        toggle.isOn = true;
        Picture turned = Capture();
        Assert.False(fastDrawer.sheet.IsOnSheet(look, SheetDrawing.Circle));
        Assert.True(Differing(copies, turned, BelowStatusStrip()) > 200, "The turned switch still shows its old knob.");
        Frames(2);
        AssertAlike(turned, Capture(), BelowStatusStrip(), "the turned switch");
    }

    private static Rectangle BelowStatusStrip()
    {
        float top = Match3.Desktop.Drawing.StatusBarDrawer.Height + 1f;
        return new Rectangle(0, top, Screen.width, Screen.height - top);
    }

    // A label's row of the window, below the status strip (whose clock may turn a minute between two pictures).
    private static Rectangle Area(int index)
    {
        float rowHeight = Screen.height / (float)_labels.Length;
        float top = MathF.Max(index * rowHeight, Match3.Desktop.Drawing.StatusBarDrawer.Height + 1f);
        return new Rectangle(0, top, Screen.width, (index + 1) * rowHeight - top);
    }

    // Blending a copy rounds the summed coverage once instead of after every glyph: a level or two apart.
    private static void AssertAlike(Picture expected, Picture actual, Rectangle area, string what)
    {
        int differing = Differing(expected, actual, area, tolerance: 3);
        Assert.True(differing == 0, $"{differing} pixels of \"{what}\" differ by more than 3 levels.");
    }

    private static int Differing(Picture a, Picture b, Rectangle area, int tolerance = 24) =>
        a.Pixels(area).Zip(b.Pixels(area)).Count(pair => Picture.Distance(pair.First, pair.Second) > tolerance);

    // A plain light panel over the whole window with one label in each row, on a canvas above the scene's.
    private static Platform.UI.Text[] BuildOverlay()
    {
        Platform.Objects.Transform panel = OverlayCanvas.Build(new Platform.Mathematics.Color(0.95f, 0.93f, 0.85f, 1f));

        var labels = new Platform.UI.Text[_labels.Length];
        for (int i = 0; i < _labels.Length; i++)
        {
            var labelObject = new GameObject("Label" + i);
            labelObject.transform.SetParent(panel, worldPositionStays: false);
            RectTransform rect = labelObject.AddComponent<RectTransform>();
            rect.anchorMin = new Platform.Mathematics.Vector2(0f, 1f - (i + 1f) / _labels.Length);
            rect.anchorMax = new Platform.Mathematics.Vector2(1f, 1f - (float)i / _labels.Length);
            // Inset by odd amounts, so that the boxes start part of the way into a pixel.
            rect.sizeDelta = new Platform.Mathematics.Vector2(-37.3f, -21.7f);
            Platform.UI.Text label = labelObject.AddComponent<Platform.UI.Text>();
            (label.text, label.fontSize, label.alignment, label.color) = _labels[i];
            labels[i] = label;
        }
        return labels;
    }
}
