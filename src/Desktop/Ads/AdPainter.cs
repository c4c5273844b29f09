/*
 * Paints the ads of one frame from their present state, changing neither the ads nor any field of
 * its own. AdScreen calls it after the game is drawn: each banner first, then the full-window ad,
 * then the toast, so later ones cover earlier ones. Motion comes from the time handed in, the ad's
 * elapsed seconds or the real clock. Controls take their rectangles from AdLayout, which AdPointer
 * also uses for its hit tests, so moving one there moves both the picture and the place to press.
 * Text and rounded boxes go through the drawer; plain bars, discs and banner backgrounds go
 * straight to raylib.
 */
using System.Globalization;
using System.Numerics;
using Match3.Desktop.Drawing;
using Match3.Desktop.Pictures;
using Match3.Desktop.Text;
using Platform.Ads.Desktop;
using Platform.Mathematics;
using Platform.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using Vector2 = System.Numerics.Vector2;

namespace Match3.Desktop.Ads;

/// <summary>
/// Draws the desktop SDK's ads: a full-window video (a moving picture, its kind, the serving
/// network, a countdown, the skip control and then the close control), an interstitial, a banner,
/// a toast. Every picture is a function of time, so the same moment always looks the same.
/// </summary>
internal sealed class AdPainter(TextDrawer text)
{
    public const string VideoTag = "激励视频";
    public const string InterstitialTag = "插屏广告";
    public const string BannerTag = "横幅广告";
    public const string SkipCaption = "跳过";
    public const string CloseCaption = "关闭";
    public const string RewardNotice = "已获得奖励";

    private const float TagSize = 22f;
    private const float CaptionSize = 24f;
    private const float ButtonSize = 24f;
    private const float CountdownSize = 26f;
    private const float ToastSize = 20f;

    private static readonly RColor White = new(255, 255, 255, 255);

    // A drawer may keep one copy per place where the ads write or draw a shape; these stand for
    // those places (two banners at once share theirs).
    private readonly object _tagLabel = new(), _countdownLabel = new(), _buttonLabel = new(), _networkLabel = new();
    private readonly object _bannerTagLabel = new(), _bannerNetworkLabel = new(), _bannerCloseLabel = new();
    private readonly object _toastLabel = new(), _noticeLabel = new();
    private static readonly RColor Shade = new(0, 0, 0, 150);

    public void FullWindow(IDrawer drawer, FullWindowAd ad, int width, int height)
    {
        // A video runs on its own played seconds, which AdScreen does not advance while the window
        // is in the background, so its picture holds still with it. An interstitial follows the
        // real clock.
        float t = ad.format == AdFormat.RewardedVideo ? ad.elapsedSeconds : (float)Platform.Loop.Time.realTimeAsDouble;
        MovingPicture(drawer, t, width, height);
        drawer.DrawText(_tagLabel, ad.format == AdFormat.RewardedVideo ? VideoTag : InterstitialTag, new Rectangle(0, AdLayout.Margin, width, AdLayout.ButtonHeight), TextAnchor.MiddleCenter, TagSize, White);

        bool video = ad.format == AdFormat.RewardedVideo;
        if (video && !ad.isEnded)
        {
            drawer.DrawCircle(_countdownLabel, AdLayout.CountdownCentre, AdLayout.CountdownRadius, Shade);
            drawer.DrawCircleOutline(_countdownLabel, AdLayout.CountdownCentre, AdLayout.CountdownRadius, White);
            Vector2 c = AdLayout.CountdownCentre;
            float r = AdLayout.CountdownRadius;
            // Written as characters: a new second makes no string, so a playing video draws without allocating.
            Span<char> seconds = stackalloc char[11];
            ((int)MathF.Ceiling(ad.secondsLeft)).TryFormat(seconds, out int written, provider: CultureInfo.InvariantCulture);
            // Rounded up, so 4.2 seconds left reads 5 and 0 appears only once nothing is left.
            // Eleven characters hold the longest int, sign included, and the box is the square
            // around the circle.
            drawer.DrawText(_countdownLabel, seconds[..written], new Rectangle(c.X - r, c.Y - r, 2 * r, 2 * r), TextAnchor.MiddleCenter, CountdownSize, White);
        }
        if (video)
        {
            // A video without a length counts as fully played, which avoids dividing by zero. With
            // 7.5 of 30 seconds played the share is 0.25, a bar 100 pixels long on a window 400
            // wide.
            float share = ad.lengthSeconds > 0f ? ad.elapsedSeconds / ad.lengthSeconds : 1f;
            Rectangle caption = AdLayout.Caption(width, height);
            Raylib.DrawRectangleRec(new Rectangle(0, caption.Y - 10, width, 6), Shade);
            Raylib.DrawRectangleRec(new Rectangle(0, caption.Y - 10, width * share, 6), new RColor(255, 214, 64, 255));
        }
        if (video && ad.isEnded)
            Notice(drawer, RewardNotice, width, height);

        // The button is drawn in either case and only dimmed while the ad can be neither skipped
        // nor closed; its caption depends on isEnded alone.
        bool enabled = ad.canSkip || ad.canClose;
        Rectangle button = AdLayout.Button(width);
        drawer.DrawRoundedBox(_buttonLabel, button, 0.5f, 8, enabled ? new RColor(0, 0, 0, 190) : new RColor(0, 0, 0, 90));
        drawer.DrawRoundedFrame(_buttonLabel, button, 0.5f, 8, 2f, enabled ? White : new RColor(255, 255, 255, 90));
        drawer.DrawText(_buttonLabel, ad.isEnded ? CloseCaption : SkipCaption, button, TextAnchor.MiddleCenter, ButtonSize, enabled ? White : new RColor(255, 255, 255, 110));

        drawer.DrawText(_networkLabel, ad.networkName, AdLayout.Caption(width, height), TextAnchor.MiddleLeft, CaptionSize, White);
    }

    public void Banner(IDrawer drawer, ShownBanner banner, float realTime)
    {
        Rectangle box = AdLayout.Banner(banner.rect);
        // The hue goes round once in 15 seconds. The network's id shifts it by 40 degrees, so
        // neighbouring ids differ at the same moment, while ids nine apart look alike.
        float hue = (realTime * 24f + banner.ad.networkId * 40f) % 360f;
        RColor left = Raylib.ColorFromHSV(hue, 0.6f, 0.75f), right = Raylib.ColorFromHSV((hue + 60f) % 360f, 0.6f, 0.6f);
        Raylib.DrawRectangleGradientH((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height, left, right);
        Raylib.DrawRectangleLinesEx(box, 2f, White);
        // About a third of the banner's height, kept within 12 and 26: a height of 50 gives 16, 30
        // gives 12 and 100 gives 26.
        float size = MathF.Max(12f, MathF.Min(26f, box.Height * 0.32f));
        // Leaves out the close mark's square and 12 pixels at either side, so the right-aligned
        // network name ends before the mark. A banner 320 wide leaves 270 for the text.
        var inner = new Rectangle(box.X + 12, box.Y, box.Width - 24 - AdLayout.BannerCloseSize, box.Height);
        drawer.DrawText(_bannerTagLabel, BannerTag, inner, TextAnchor.MiddleLeft, size, White);
        drawer.DrawText(_bannerNetworkLabel, banner.ad.networkName, inner, TextAnchor.MiddleRight, size, White);
        Rectangle close = AdLayout.BannerClose(banner.rect);
        Raylib.DrawRectangleRec(close, Shade);
        drawer.DrawText(_bannerCloseLabel, "X", close, TextAnchor.MiddleCenter, 16f, White);
    }

    public void Toast(IDrawer drawer, string message, float shownFor, int width, int height)
    {
        // Fades in over the first 0.2 seconds and stays opaque after that. At 0.1 seconds the box
        // has alpha 110 and the text 127.
        float alpha = Math.Clamp(shownFor / 0.2f, 0f, 1f);
        Vector2 size = text.Measure(message, ToastSize);
        // The text gets 20 pixels of padding on each side, and the box stays at least 20 pixels
        // from each window edge.
        float w = MathF.Min(width - 40f, size.X + 40f), h = size.Y + 20f;
        var box = new Rectangle((width - w) / 2f, height * 0.78f - h / 2f, w, h);
        drawer.DrawRoundedBox(_toastLabel, box, 0.5f, 8, new RColor((byte)50, (byte)50, (byte)50, (byte)(220 * alpha)));
        drawer.DrawText(_toastLabel, message, box, TextAnchor.MiddleCenter, ToastSize, new RColor((byte)255, (byte)255, (byte)255, (byte)(255 * alpha)));
    }

    /// <summary>Coloured discs drifting over a slowly changing backdrop, with a turning band: a video as it plays.</summary>
    private static void MovingPicture(IDrawer drawer, float t, int width, int height)
    {
        // Opaque over the whole window: nothing under it shows, so nothing under it is drawn.
        drawer.DrawOpaqueGradient(0, 0, width, height, Raylib.ColorFromHSV(t * 18f % 360f, 0.55f, 0.35f), Raylib.ColorFromHSV((t * 18f + 70f) % 360f, 0.6f, 0.18f));
        // Sizes follow the shorter side, so discs and band stay in proportion in an upright or a
        // wide window.
        float unit = MathF.Min(width, height);
        var centre = new Vector2(width * 0.5f, height * 0.45f);
        Shapes.TurnedEllipse(centre, unit * 0.42f, unit * 0.08f, t * 40f, new RColor(255, 255, 255, 40));
        for (int i = 0; i < 5; i++)
        {
            // Each disc has its own speed and phase, so they do not move in step. Centres stay
            // between 17% and 83% of the width and 23% and 67% of the height.
            var at = new Vector2(
                width * (0.5f + 0.33f * MathF.Sin(t * (0.7f + 0.2f * i) + i)),
                height * (0.45f + 0.22f * MathF.Cos(t * (0.9f + 0.15f * i) + 2f * i)));
            Raylib.DrawCircleV(at, unit * (0.05f + 0.02f * i), Raylib.ColorFromHSV((t * 30f + i * 72f) % 360f, 0.7f, 0.95f));
        }
    }

    private void Notice(IDrawer drawer, string message, int width, int height)
    {
        // Centred at 45% of the height, the same point the turning band is centred on.
        var box = new Rectangle(width * 0.15f, height * 0.45f - 36f, width * 0.7f, 72f);
        drawer.DrawRoundedBox(_noticeLabel, box, 0.4f, 8, Shade);
        drawer.DrawText(_noticeLabel, message, box, TextAnchor.MiddleCenter, 30f, White);
    }
}
