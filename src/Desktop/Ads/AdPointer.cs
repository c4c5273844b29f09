using Match3.Desktop.Input;
using Platform.Ads.Desktop;

namespace Match3.Desktop.Ads;

/// <summary>
/// Who gets the pointer this frame. A full-window ad takes every press; a press that lands on a
/// banner belongs to the banner; and a press the ads took stays theirs until it is released, so
/// the press that closed an ad never reaches the board. A control acts when pressed and released on it;
/// an ad is clicked only by a press and release on its own click area (not its close or skip
/// control, not its top strip) that did not wander off into a drag.
/// </summary>
internal sealed class AdPointer
{
    private bool _wasDown;
    private bool _captured;
    private object? _pressed;
    private System.Numerics.Vector2 _pressedAt;
    private bool _dragged;
    private readonly List<ShownBanner> _banners = [];

    /// <summary>Whether the ads took the pointer this frame; when true the game must not read it.</summary>
    public bool Take(IPointerSource pointer, DesktopMediationSdk? sdk, int width)
    {
        FullWindowAd? fullWindow = sdk?.fullWindowAd;
        bool down = pointer.IsDown(0);
        bool pressStarts = down && !_wasDown;
        if (sdk is null)
            _banners.Clear();
        else
            sdk.GetBanners(_banners);
        bool onBanner = BannerAt(pointer.position) is not null;
        if (fullWindow is null && !_captured && !(pressStarts && onBanner))
        {
            _wasDown = down;
            return false;
        }

        bool tapped = pointer.WasTapped(0);
        System.Numerics.Vector2 at = pointer.position;
        if (pressStarts || tapped)
        {
            _pressed = Hit(fullWindow, at, width);
            _pressedAt = at;
            _dragged = false;
        }
        if (System.Numerics.Vector2.Distance(at, _pressedAt) > AdLayout.ClickTolerance)
            _dragged = true;
        if ((!down && _wasDown) || tapped)
        {
            object? released = Hit(fullWindow, at, width);
            bool isAdClick = released is FullWindowAd or ShownBanner;
            if (released is not null && Equals(released, _pressed) && !(isAdClick && _dragged))
                Activate(released, fullWindow);
            _pressed = null;
        }
        _wasDown = down;
        _captured = down;
        return true;
    }

    private object? Hit(FullWindowAd? fullWindow, System.Numerics.Vector2 at, int width)
    {
        if (fullWindow is not null)
        {
            if (AdLayout.Contains(AdLayout.Button(width), at))
                return Control.Button;
            return at.Y >= AdLayout.TopStripHeight ? fullWindow : Control.TopStrip;
        }
        if (BannerAt(at) is ShownBanner banner)
            return AdLayout.Contains(AdLayout.BannerClose(banner.rect), at) ? new BannerClose(banner) : banner;
        return null;
    }

    private static void Activate(object target, FullWindowAd? fullWindow)
    {
        switch (target)
        {
            case Control.Button when fullWindow is not null:
                if (!fullWindow.Skip())
                    fullWindow.Close();
                break;
            case FullWindowAd ad:
                ad.Click();
                break;
            case BannerClose close:
                close.banner.Close();
                break;
            case ShownBanner banner:
                banner.Click();
                break;
        }
    }

    private ShownBanner? BannerAt(System.Numerics.Vector2 at)
    {
        foreach (ShownBanner banner in _banners)
            if (AdLayout.Contains(AdLayout.Banner(banner.rect), at))
                return banner;
        return null;
    }

    private enum Control
    {
        Button,

        /// <summary>The strip around the countdown and the control: taken, but neither a control nor the ad.</summary>
        TopStrip,
    }

    private sealed record BannerClose(ShownBanner banner);
}
