/*
 * Drives AdPointer with a scripted pointer and the desktop mediation SDK, without capturing a
 * window. One call of Take stands for one frame and returns true when the ads own the pointer,
 * false when the game may have it. Loads, closings and logged clicks are checked after Deliver,
 * which settles the SDK and steps the engine once. A test therefore loads an ad, delivers, shows
 * it, and then plays presses and releases frame by frame.
 */
using Match3.Desktop.Ads;
using Match3.Desktop.Tests.Support;
using Match3.Tests.Support;
using Platform.Ads;
using Platform.Ads.Desktop;
using Platform.Loop;
using NVector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Tests.Ads;

/// <summary>Who owns the pointer while the desktop SDK's ads are on the window.</summary>
public sealed class AdPointerTests : GameTest
{
    /// <summary>
    /// Shared by Take and ButtonCentre: the control's place is worked out from the width, so two
    /// different widths would make the clicks miss it.
    /// </summary>
    private const int Width = 450;
    private readonly ScriptedPointer _pointer = new();
    private readonly AdPointer _ads = new();

    public AdPointerTests()
    {
        sdk.settings.loadLatencySeconds = 0f;
        sdk.Init("app");
    }

    private static DesktopMediationSdk sdk => MediationSdk.desktop!;

    private static NVector2 ButtonCentre
    {
        get
        {
            Raylib_cs.Rectangle box = AdLayout.Button(Width);
            return new NVector2(box.X + box.Width / 2, box.Y + box.Height / 2);
        }
    }

    [Fact]
    public void Without_ads_on_the_window_the_pointer_goes_to_the_game()
    {
        _pointer.Press(new NVector2(200, 300));
        Assert.False(Take());
        _pointer.Release();
        Assert.False(Take());
    }

    [Fact]
    public void A_full_window_ad_takes_every_press_and_its_button_skips_only_once_skipping_is_offered()
    {
        FullWindowAd video = ShowVideo();
        Assert.True(Click(new NVector2(200, 300)));

        Assert.True(Click(ButtonCentre));
        Assert.False(video.isClosing); // skipping is not offered yet

        // Advances by exactly the skip time, not past it, so skipping has to be offered from that
        // moment on.
        video.Advance(sdk.settings.skipAfterSeconds);
        Click(ButtonCentre);
        Assert.True(video.isClosing);
    }

    [Fact]
    public void A_press_released_off_the_control_it_began_on_does_nothing()
    {
        FullWindowAd video = ShowVideo();
        // Played to its end, the video could be closed by its control, so only the place of the
        // release can keep it open.
        video.Advance(video.lengthSeconds);

        _pointer.Press(ButtonCentre);
        Take();
        _pointer.position = new NVector2(200, 400);
        _pointer.Release();
        Take();

        Assert.False(video.isClosing);
    }

    [Fact]
    public void The_press_that_closed_the_ad_stays_the_ads_until_it_is_released()
    {
        FullWindowAd video = ShowVideo();
        video.Advance(video.lengthSeconds);
        _pointer.Press(ButtonCentre);
        Assert.True(Take());
        // Closes the ad from code while the pointer is still down, so that the ad is gone before
        // the release comes.
        Assert.True(video.Close());
        Deliver();
        Assert.Null(sdk.fullWindowAd);

        Assert.True(Take()); // still held: the game must not see a new touch begin here
        _pointer.Release();
        // The release frame still belongs to the ads; the game gets the pointer back on the frame
        // after it.
        Assert.True(Take());
        Assert.False(Take());
    }

    [Fact]
    public void A_press_on_a_banner_is_the_banners_and_its_close_mark_closes_it()
    {
        IBannerAd banner = sdk.CreateBannerAd(new AdRequest("banner", "user"));
        banner.Load();
        Deliver();
        // Covers x 10 to 440 and y 683 to 750, so the press at (200, 300) misses the banner and
        // the one at (100, 710) hits it.
        var rect = new AdRect(10, 683, 430, 67);
        banner.Show(rect);

        Assert.False(Click(new NVector2(200, 300)));
        Assert.True(Click(new NVector2(100, 710)));
        Assert.Single(sdk.banners);

        Raylib_cs.Rectangle close = AdLayout.BannerClose(rect);
        Assert.True(Click(new NVector2(close.X + close.Width / 2, close.Y + close.Height / 2)));
        Assert.Empty(sdk.banners);
    }

    [Fact]
    public void Drags_on_a_playing_video_log_no_click_and_one_click_on_its_click_area_logs_one()
    {
        ShowVideo();
        // The three drags run diagonally, 70 straight up, and 160 almost level to the left, so the
        // rule is tried in different directions.
        Drag(new NVector2(100, 300), new NVector2(300, 500));
        Drag(new NVector2(200, 400), new NVector2(200, 330));
        Drag(new NVector2(220, 600), new NVector2(60, 610));
        // Delivered before the check, so that a click wrongly raised by a drag has had its chance
        // to reach the record.
        Deliver();
        Assert.Empty(Clicks());

        Click(new NVector2(200, 400));
        Deliver();
        Assert.Single(Clicks());

        Click(ButtonCentre); // the skip control, not yet offered: no click either
        Click(new NVector2(Width / 2f, AdLayout.Margin + 4)); // the top strip, beside the control
        Deliver();
        Assert.Single(Clicks());
    }

    [Fact]
    public void A_press_that_wobbles_within_the_tolerance_is_still_a_click_and_a_banner_is_clicked_off_its_close_mark()
    {
        ShowVideo();
        _pointer.Press(new NVector2(200, 400));
        Take();
        // Moves 6 across and 4 down, about 7.2 from the press, which must still count as a click;
        // the shortest drag refused in the test above is 70 long.
        _pointer.position = new NVector2(206, 404);
        Take();
        _pointer.Release();
        Take();
        Deliver();
        Assert.Single(Clicks());
        // The video has to be closed before the banner's turn, since a full-window ad takes the
        // presses itself; playing it to its end makes its control close it.
        sdk.fullWindowAd!.Advance(sdk.fullWindowAd.lengthSeconds);
        Click(ButtonCentre);
        Deliver();

        IBannerAd banner = sdk.CreateBannerAd(new AdRequest("banner", "user"));
        banner.Load();
        Deliver();
        var rect = new AdRect(10, 683, 430, 67);
        banner.Show(rect);
        // Begins and ends inside the banner, so it is the 260 of sideways movement that must keep
        // it from counting. The click after it is the single one expected.
        Drag(new NVector2(40, 700), new NVector2(300, 720));
        Click(new NVector2(100, 710));
        Deliver();

        Assert.Single(Clicks(AdFormat.Banner));
    }

    /// <summary>
    /// Filters by format as well as name, so the video's click earlier in a test is not counted as
    /// the banner's.
    /// </summary>
    private static AdEvent[] Clicks(AdFormat format = AdFormat.RewardedVideo) =>
        [.. sdk.record.events.Where(e => e.name == "Clicked" && e.format == format)];

    /// <summary>A press moved across a few frames before its release.</summary>
    private void Drag(NVector2 from, NVector2 to)
    {
        _pointer.Press(from);
        Take();
        for (int step = 1; step <= 4; step++)
        {
            // Moves by quarters of the way and takes a frame at each, so the pointer is seen
            // travelling and the last step lands on the end point before the release.
            _pointer.position = NVector2.Lerp(from, to, step / 4f);
            Take();
        }
        _pointer.Release();
        Take();
    }

    /// <summary>
    /// Returns the ad now on the window. Deliver must come between Load and Show, as the load's
    /// result has to arrive first.
    /// </summary>
    private FullWindowAd ShowVideo()
    {
        IRewardVideoAd ad = sdk.CreateRewardVideoAd(new AdRequest("video", "user"));
        ad.Load();
        Deliver();
        ad.Show();
        return sdk.fullWindowAd!;
    }

    private bool Take() => _ads.Take(_pointer, sdk, Width);

    /// <summary>A press and a release a frame apart; true when the ads took both.</summary>
    private bool Click(NVector2 at)
    {
        _pointer.Press(at);
        // Both results are stored before they are combined: with the calls inside the condition, a
        // press the ads left alone would skip the release's frame and spill into the next click.
        bool pressTaken = Take();
        _pointer.Release();
        bool releaseTaken = Take();
        return pressTaken && releaseTaken;
    }

    private static void Deliver()
    {
        // Fails at once if the SDK does not settle, rather than letting a later check fail on a
        // result still outstanding. The engine steps only after that.
        Assert.True(sdk.Settle());
        Engine.Step(1f / 60f);
    }
}
