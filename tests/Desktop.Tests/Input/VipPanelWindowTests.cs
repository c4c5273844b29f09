/*
 * Uses the ad statistics panel with clicks and typed text, and checks it by the labels drawn in
 * the last frame and by what the key-value store holds afterwards. One test plays a reward video
 * through the desktop mediation SDK and follows the count, price and cooldown on the panel. The
 * other types an overlong channel name in a very small and a very large window. Drawn and
 * ClockLabel read the last frame drawn, so they are polled through FramesUntil or called after
 * Frames.
 */
using System.Text.RegularExpressions;
using Match3.Ads;
using Match3.Content;
using Match3.Desktop.Drawing;
using Match3.Desktop.Tests.Support;
using Platform.Ads;
using Platform.Ads.Desktop;
using Platform.Device;
using Platform.InputModel;
using Platform.Storage;
using Platform.UI;
using Raylib_cs;
using NVector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Tests.Input;

/// <summary>The ad statistics panel over the game in the window, used as a tester uses it.</summary>
public sealed partial class VipPanelWindowTests(WindowFixture fixture) : WindowTest(fixture)
{
    private static DesktopMediationSdk desktop => MediationSdk.desktop!;

    [SkippableFact]
    public void A_video_played_from_the_panel_is_counted_and_a_channel_typed_into_its_field_is_stored()
    {
        RequireWindow();
        // Set before the scene loads, so that the first video loads without the simulated delay.
        desktop.settings.loadLatencySeconds = 0f;
        LoadPlayingScene();
        FramesUntil(() => VipPanel.instance is { isActiveAndEnabled: true } && StatusBar.visible, 3f, "the game has shown the panel and the status bar");
        // Waits for the ad and for the drawn count, because the panel can be visible before either
        // is there.
        FramesUntil(() => SimpleSdkManager.instance!.HasRewardAdReady() && Drawn("今日视频：0"), 8f, "the accounting has started and loaded a video");
        Capture("vip-panel.png");

        // These labels carry values after their captions, so the start of the text is compared and
        // not the whole.
        foreach (string label in new[] { "今日视频：", "本月视频：", "当前单价：", "本月总价：", "完成时间：\n", VipPanelContent.PlayCaption, VipPanelContent.ChannelPlaceholder })
            Assert.True(backend.renderer.lastFrame.labels.Any(l => l.text.StartsWith(label, StringComparison.Ordinal)), $"No label starting \"{label}\" was drawn.");
        Assert.NotNull(backend.renderer.lastFrame.statusBar);
        Assert.True(Drawn(SimpleSdkManager.instance!.adsSdk!.RewardedAdid), "the placement id in use is not shown");
        string clock = ClockLabel();
        FramesUntil(() => ClockLabel() != clock, 30f, "the panel's clock has ticked");

        ClickAt(Centre(Label(VipPanelContent.PlayCaption).rect));
        FramesUntil(() => desktop.fullWindowAd is not null, 2f, "the play button has opened a video");
        FullWindowAd video = desktop.fullWindowAd!;
        // Moves the video on by its full length in one call, which spares the test the real
        // playing time.
        video.Advance(video.lengthSeconds);
        FramesUntil(() => video.canClose, 2f, "the video has ended");
        Frames(2);
        // The ad's button has no label or widget to look up here, so its place is computed from
        // the window's width.
        ClickAt(Centre(Desktop.Ads.AdLayout.Button(Raylib.GetScreenWidth())));
        FramesUntil(() => desktop.fullWindowAd is null && Drawn("今日视频：1"), 3f, "the video has closed and the count risen to 1");
        Assert.Contains("已完成奖励", backend.renderer.lastFrame.labels.Select(l => l.text));
        // The value must also be above zero. Otherwise a panel still showing the formatted zero
        // would match a price that never came.
        FramesUntil(() => Drawn("当前单价：" + EcpmText.Format(AdManager.instance!.lastEcpm)) && AdManager.instance.lastEcpm > 0, 1f, "the panel shows the video's eCPM");
        FramesUntil(() => backend.renderer.lastFrame.labels.Any(l => Countdown().IsMatch(l.text)), 3f, "the status line counts down the cooldown");
        Capture("vip-panel-after-video.png");

        // The field is still empty, so its placeholder is drawn and marks the place to click.
        ClickAt(Centre(Label(VipPanelContent.ChannelPlaceholder).rect));
        Assert.True(InputField.focused is { name: "channelInput" }, "a click on the channel field did not focus it");
        InputFeed.TypeText("shop-9");
        Frames(2);
        Assert.True(Drawn("shop-9"), "the typed channel is not shown in its field");
        InputFeed.TapKey(KeyCode.Return);
        Frames(2);

        Assert.Null(InputField.focused);
        // A new store opened on the same path shows that the channel was written out, and is not
        // just held by the panel.
        Assert.Equal("shop-9", new KeyValueStore(StorePath).GetString("channel"));
    }

    [SkippableTheory]
    [InlineData(300, 500)]
    [InlineData(1920, 1080)]
    public void In_the_smallest_and_the_largest_window_the_panels_field_takes_a_click_and_keeps_a_long_text_inside(int width, int height)
    {
        RequireWindow();
        // Resized before the scene loads, so that the panel is laid out for this size from the
        // start.
        Resize(width, height);
        LoadPlayingScene();
        FramesUntil(() => VipPanel.instance is { isActiveAndEnabled: true } && StatusBar.visible, 3f, "the game has shown the panel and the status bar");
        Frames(1);

        ClickAt(Centre(Label(VipPanelContent.ChannelPlaceholder).rect));
        Assert.True(InputField.focused is { name: "channelInput" }, "a click on the channel field did not focus it");
        Platform.Rendering.Rect field = VipPanel.instance!.channelInput!.GetComponent<RectTransform>()!.screenRect;
        // The strip of the card just left of the field: typing must leave it as it was.
        var beside = new Rectangle(field.x - 12f, height - field.y - field.height, 10f, field.height);
        Frames(1);
        // Copied into a list before typing. The later comparison is exact, pixel by pixel, so the
        // smallest spill shows.
        List<Raylib_cs.Color> before = [.. Capture().Pixels(beside)];

        const string channel = "a-channel-name-far-too-long-for-its-field-0123456789";
        InputFeed.TypeText(channel);
        Frames(2);
        // The label holds the full text even where the field clips it, so this shows that nothing
        // was cut off the value.
        Assert.True(Drawn(channel), "the typed channel is not shown in its field");
        Assert.Equal(before, Capture($"vip-field-{width}x{height}.png").Pixels(beside));
        InputFeed.TapKey(KeyCode.Return);
        Frames(2);

        Assert.Null(InputField.focused);
        Assert.Equal(channel, new KeyValueStore(StorePath).GetString("channel"));
    }

    private bool Drawn(string text) => backend.renderer.lastFrame.labels.Any(l => l.text == text);

    /// <summary>
    /// Single throws unless exactly one label looks like a date with a time, so a missing or
    /// doubled clock fails the test.
    /// </summary>
    private string ClockLabel() => backend.renderer.lastFrame.labels.Single(l => Clock().IsMatch(l.text)).text;

    private static NVector2 Centre(Rectangle rect) => new(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}$")]
    private static partial Regex Clock();

    /// <summary>
    /// Matches while the minutes read 01: "00:01:05" fits and "00:00:59" does not. The cooldown
    /// therefore has to be seen before its last minute.
    /// </summary>
    [GeneratedRegex(@"^00:01:\d{2}$")]
    private static partial Regex Countdown();
}
