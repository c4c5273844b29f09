/*
 * Checks ads by comparing captures of the running window, taken before and after an ad appears. A
 * capture is cut to a rectangle and shrunk to a thumbnail, and the mean difference between two
 * thumbnails says whether something was drawn there: above a limit it was, below one it was not.
 * Both tests begin with StartTitle, because a title still fading in would change the picture by
 * itself.
 */
using Match3.Ads;
using Match3.Desktop.Ads;
using Match3.Desktop.Tests.Support;
using Match3.Device;
using Platform.Ads;
using Platform.Ads.Desktop;
using Raylib_cs;
using NVector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Tests.Ads;

/// <summary>How the banner, a toast and an interstitial look over the title screen.</summary>
public sealed class AdLookWindowTests(WindowFixture fixture) : WindowTest(fixture)
{
    private static DesktopMediationSdk desktop => MediationSdk.desktop!;

    [SkippableFact]
    public void The_banner_sits_in_its_rectangle_and_a_toast_shows_above_it()
    {
        StartTitle();
        FramesUntil(() => SimpleSdkManager.instance!.HasBannerReady(), 5f, "the banner has loaded");
        // Taken once the banner has loaded but before it is shown, so loading cannot account for a
        // difference.
        Picture before = Capture();

        SimpleSdkManager.instance!.ShowBanner();
        AndroidToast.ShowToast("预计本次获得 0.01米");
        FramesUntil(() => backend.ads.toasts.current is not null && backend.ads.toasts.shownFor > 0.3f, 5f, "the toast is on the window");
        Picture after = Capture("banner-and-toast.png");

        AdRect rect = Assert.Single(desktop.banners).rect;
        Assert.Equal(TobidBanner.BannerRect(before.width, before.height), rect);
        var bannerBox = new Rectangle(rect.x, rect.y, rect.width, rect.height);
        Assert.True(Picture.MeanDifference(before.Thumbnail(bannerBox, 8), after.Thumbnail(bannerBox, 8)) > 0.1f, "no banner is drawn in its rectangle");
        // A strip 40 high that ends 10 above the banner: for a banner at y 683 it runs from 633 to
        // 673.
        var aboveBanner = new Rectangle(rect.x, rect.y - 10 - 40, rect.width, 40);
        Assert.True(Picture.MeanDifference(before.Thumbnail(aboveBanner, 8), after.Thumbnail(aboveBanner, 8)) < 0.05f, "the banner spills out of its rectangle");
        // A band 30 high centred at 78 percent of the window's height, 40 in from either side: in
        // a window 800 high, 609 to 639.
        var toastBand = new Rectangle(40, after.height * 0.78f - 15, after.width - 80, 30);
        Assert.True(Picture.MeanDifference(before.Thumbnail(toastBand, 8), after.Thumbnail(toastBand, 8)) > 0.05f, "no toast is drawn near the bottom");
    }

    [SkippableFact]
    public void An_interstitial_covers_the_window_until_its_close_control_is_pressed()
    {
        StartTitle();
        TobidSdk tobid = (TobidSdk)SimpleSdkManager.instance!.adsSdk!;
        tobid.LoadInterstitialAd();
        FramesUntil(tobid.IsInterstitialAdReady, 5f, "the interstitial has loaded");
        Picture title = Capture();

        tobid.ShowInterstitialAd("");
        Picture shown = Capture("interstitial.png");
        var whole = new Rectangle(0, 0, title.width, title.height);
        Assert.True(Picture.MeanDifference(title.Thumbnail(whole, 16), shown.Thumbnail(whole, 16)) > 0.1f, "the interstitial does not cover the window");

        Rectangle close = AdLayout.Button(title.width);
        ClickAt(new NVector2(close.X + close.Width / 2, close.Y + close.Height / 2));
        FramesUntil(() => desktop.fullWindowAd is null, 2f, "the interstitial has closed");
        // Game time must run at full speed again, or the closed ad would leave the game paused.
        Assert.Equal(1f, Platform.Loop.Time.timeScale);
    }

    private void StartTitle()
    {
        // The settings come before the scene is loaded, so that a load the scene starts already
        // runs with the short latency and the fixed seed.
        RequireWindow();
        desktop.settings.loadLatencySeconds = 0.05f;
        desktop.settings.seed = 9;
        LoadPlayingScene();
        FramesUntil(() => ui.mainScreen!.alpha >= 1f, 3f, "the title has faded in");
        Frames(1);
    }
}
