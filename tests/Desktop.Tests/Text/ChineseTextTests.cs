using Match3.Desktop.Drawing;
using Match3.Desktop.Tests.Support;
using Platform.Objects;
using Platform.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Tests.Text;

/// <summary>
/// Chinese texts of the advertising layer drawn as labels in the window: every character must show
/// its own glyph. A missing glyph would show as the same stand-in box (or question mark) for every
/// character, so distinct characters must look different and a repeated character alike.
/// </summary>
public sealed class ChineseTextTests(WindowFixture fixture) : WindowTest(fixture)
{
    private static readonly string[] _texts = ["看太快了，等会再看吧", "观看广告超出今日上限", "请稍等，广告还在路上", "激励视频"];

    [SkippableFact]
    public void Chinese_texts_draw_a_distinct_glyph_for_every_character()
    {
        RequireWindow();
        Assert.False(backend.font.isDefaultFont, "The game font fell back to raylib's built-in font.");
        LoadPlayingScene();
        BuildOverlay();
        backend.renderer.lastFrame.recordGlyphs = true;
        Frames(1);
        Picture shot = Capture("chinese.png");

        GlyphLooks.AssertDistinct(shot, backend.renderer.lastFrame, _texts.Select(Label), RColor.White);
    }

    // A white panel over the whole window with the texts on it, on a canvas above the scene's.
    private static void BuildOverlay()
    {
        Platform.Objects.Transform panel = OverlayCanvas.Build(Platform.Mathematics.Color.white);

        for (int i = 0; i < _texts.Length; i++)
        {
            var labelObject = new GameObject("Text" + i);
            labelObject.transform.SetParent(panel, worldPositionStays: false);
            RectTransform rect = labelObject.AddComponent<RectTransform>();
            rect.anchorMin = new Platform.Mathematics.Vector2(0f, 1f);
            rect.anchorMax = new Platform.Mathematics.Vector2(1f, 1f);
            rect.pivot = new Platform.Mathematics.Vector2(0.5f, 1f);
            rect.anchoredPosition = new Platform.Mathematics.Vector2(0f, -60f - i * 140f);
            rect.sizeDelta = new Platform.Mathematics.Vector2(-40f, 100f);
            Platform.UI.Text label = labelObject.AddComponent<Platform.UI.Text>();
            label.text = _texts[i];
            label.fontSize = 56;
            label.alignment = TextAnchor.MiddleCenter;
            label.color = Platform.Mathematics.Color.black;
        }
    }
}
