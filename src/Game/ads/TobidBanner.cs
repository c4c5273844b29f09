using System.Globalization;
using Platform.Ads;

namespace Match3.Ads;

/// <summary>
/// The banner unit: one SDK handle per placement, shown across the bottom of the screen at the
/// aspect 6.4 : 1. A banner the player closes is disposed, and its next load makes a new handle.
/// </summary>
public sealed class TobidBanner : Component
{
    public const float AspectRatio = 6.4f;

    private readonly Dictionary<string, IBannerAd> dict = [];

    // The rectangles of the banners on the screen, by placement, so the playfield can keep clear of them.
    private readonly Dictionary<string, AdRect> _shown = [];

    /// <summary>The rectangle of a banner on the screen (pixels, top-left origin); none while no banner is shown.</summary>
    public AdRect? shownRect
    {
        get
        {
            foreach (AdRect rect in _shown.Values)
                return rect;
            return null;
        }
    }

    public bool Ready(string id) => dict.TryGetValue(id, out IBannerAd? ad) && ad.IsReady();

    public void Load(string id)
    {
        IBannerAd? ad = AdHandles.GetOrCreate(dict, id, (sdk, request) => sdk.CreateBannerAd(request));
        if (ad is null)
            return;
        ad.SetListener(new BannerAdListener(this));
        ad.Load();
    }

    public void Show(string id)
    {
        if (!dict.TryGetValue(id, out IBannerAd? ad))
        {
            Log.Debug("Not Ad Show: " + id);
            return;
        }
        bool ready = ad.IsReady();
        Log.Debug("Show: " + (ready ? "True" : "False"));
        AdRect rect = BannerRect(Screen.width, Screen.height);
        ad.Show(rect);
        if (ready)
        {
            _shown[id] = rect;
            PlayfieldLayout.Refit();
        }
    }

    /// <summary>The banner's rectangle on a screen of the given pixels (top-left origin): 10 pixels in from each side, 50 above the bottom.</summary>
    public static AdRect BannerRect(int screenWidth, int screenHeight)
    {
        int width = screenWidth - 20;
        int height = (int)(width / AspectRatio);
        int x = (screenWidth - width) / 2;
        int y = screenHeight - height - 50;
        return new AdRect(x, y, width, height);
    }

    public void Hide(string id)
    {
        if (_shown.Remove(id))
            PlayfieldLayout.Refit();
        if (dict.TryGetValue(id, out IBannerAd? ad))
            ad.Hide();
        else
            Log.Debug("Not Banner Hide: " + id);
    }

    public void Remove(string id)
    {
        if (_shown.Remove(id))
            PlayfieldLayout.Refit();
        if (dict.Remove(id, out IBannerAd? ad))
            ad.Dispose();
        else
            Log.Debug("Not Banner Remove: " + id);
    }

    public void getCacheAdInfos(string id) =>
        AdHandles.LogCacheAdInfos(dict.ContainsKey(id), id, "getCacheAdInfos:  success " + id, "getCacheAdInfos:", "getCacheAdInfos fail: " + id);

    public sealed class BannerAdListener(TobidBanner unit) : IBannerAdListener
    {
        private const string Prefix = TobidSdk.PluginName + "BannerAd ";

        public void OnAdLoaded(string placementId)
        {
            Log.Debug(Prefix + "OnAdLoaded " + placementId);
            int? ecpm = unit.dict.TryGetValue(placementId, out IBannerAd? ad) ? ad.GetAdInfo()?.eCPM : null;
            Log.Debug(Prefix + "OnAdLoaded eCPM " + ecpm?.ToString(CultureInfo.InvariantCulture));
        }

        public void OnAdLoadError(string placementId, AdError error) => Log.Debug(Prefix + "OnAdLoadError " + placementId + " " + error);
        public void OnAdShown(string placementId) => Log.Debug(Prefix + "OnAdShown " + placementId);
        public void OnAdShowError(string placementId, AdError error) => Log.Debug(Prefix + "OnAdShowError " + placementId + " " + error);
        public void OnAdClicked(string placementId) => Log.Debug(Prefix + "OnAdClicked " + placementId);

        /// <summary>A closed banner leaves the unit and its handle is disposed.</summary>
        public void OnAdClosed(string placementId)
        {
            Log.Debug(Prefix + "OnAdClosed " + placementId);
            if (unit._shown.Remove(placementId))
                PlayfieldLayout.Refit();
            if (unit.dict.Remove(placementId, out IBannerAd? ad))
                ad.Dispose();
        }

        public void OnAdAutoRefreshed(string placementId) => Log.Debug(Prefix + "OnAdAutoRefreshed " + placementId);
        public void OnAdAutoRefreshFailed(string placementId, AdError error) => Log.Debug(Prefix + "OnAdAutoRefreshFailed " + placementId + " " + error);
    }
}
