using Match3.Desktop.Drawing;
using Match3.Desktop.Input;
using Match3.Desktop.Inspector;
using Match3.Desktop.Text;
using Platform.Ads;
using Platform.Ads.Desktop;

namespace Match3.Desktop.Ads;

/// <summary>
/// The desktop ad SDK's side of the window: before each frame it lets the ads take the pointer
/// (a full-window ad takes every touch) and plays the video on; after the game is drawn it draws
/// the banners, the tester's ad inspector when open (F1), the full-window ad over everything, and the toasts.
/// </summary>
internal sealed class AdScreen(TextDrawer text) : IDisposable
{
    private readonly AdPointer _pointer = new();
    private readonly AdPainter _painter = new(text);
    private readonly List<ShownBanner> _banners = [];

    public ToastShelf toasts { get; } = new();

    /// <summary>The ad inspector's overlay.</summary>
    public InspectorScreen inspector { get; } = new(new InspectorPainter());

    private static DesktopMediationSdk? sdk => MediationSdk.desktop;

    /// <summary>
    /// Runs before the engine's frame, with its real step. Returns whether the ads took the pointer;
    /// then the game reads no input this frame. A window in the background holds the video still.
    /// </summary>
    public bool Update(IPointerSource pointer, float realSeconds, bool windowInBackground, int width)
    {
        bool f1 = !windowInBackground && Raylib_cs.Raylib.IsKeyPressed(InspectorScreen.Key);
        bool taken = inspector.Update(pointer, f1, width, Raylib_cs.Raylib.GetScreenHeight()) || _pointer.Take(pointer, sdk, width);
        if (!windowInBackground)
            sdk?.fullWindowAd?.Advance(realSeconds);
        toasts.Advance(realSeconds);
        return taken;
    }

    /// <summary>Whether a full-window ad is up: it covers the window with an opaque picture, so the game under it need not be drawn.</summary>
    public bool coversWindow => sdk?.fullWindowAd is not null;

    /// <summary>Whether the next <see cref="Draw"/> draws nothing: no banner, inspector, full-window ad or toast is up.</summary>
    public bool drawsNothing
    {
        get
        {
            if (toasts.current is not null || inspector.isOpen)
                return false;
            if (sdk is not DesktopMediationSdk current)
                return true;
            current.GetBanners(_banners);
            return _banners.Count == 0 && current.fullWindowAd is null;
        }
    }

    public void Draw(IDrawer drawer, int width, int height, float realTime)
    {
        if (sdk is DesktopMediationSdk current)
        {
            current.GetBanners(_banners);
            foreach (ShownBanner banner in _banners)
                _painter.Banner(drawer, banner, realTime);
            inspector.Draw(drawer, width, height);
            if (current.fullWindowAd is FullWindowAd ad)
                _painter.FullWindow(drawer, ad, width, height);
        }
        if (toasts.current is Platform.Android.StandIns.ShownToast toast)
            _painter.Toast(drawer, toast.text, toasts.shownFor, width, height);
    }

    public void Dispose() => toasts.Dispose();
}
