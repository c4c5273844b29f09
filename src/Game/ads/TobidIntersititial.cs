/*
 * Keeps interstitial handles in a dictionary keyed by placement id and passes load, ready and show
 * requests on to them. Load has to come first for an id: until a handle is stored, Ready answers
 * false and Show only logs. TobidSdk checks readiness and the shared cooldown before it calls
 * Show, so neither is enforced here.
 */
using Platform.Ads;

namespace Match3.Ads;

/// <summary>The interstitial unit: one SDK handle per placement; its events only write debug lines.</summary>
public sealed class TobidIntersititial : Component
{
    private readonly Dictionary<string, IInterstitialAd> dict = [];

    public bool Ready(string id) => dict.TryGetValue(id, out IInterstitialAd? ad) && ad.IsReady();

    public void Load(string id)
    {
        IInterstitialAd? ad = AdHandles.GetOrCreate(dict, id, (sdk, request) => sdk.CreateInterstitialAd(request));
        // Without a handle there is nothing to load, and the closing "Load: " line is not written
        // either.
        if (ad is null)
            return;
        // Attached before Load so that the events of this load find a listener; a repeated load
        // replaces it, which loses nothing because the listener holds no state.
        ad.SetListener(new IntersititialAdListener());
        ad.Load();
        Log.Debug(TobidSdk.PluginName + "Load: " + id);
    }

    /// <summary>Asks the handle to show whether or not it is ready; the SDK reports a show error when it is not.</summary>
    public void Show(string id)
    {
        if (!dict.TryGetValue(id, out IInterstitialAd? ad))
        {
            Log.Debug(TobidSdk.PluginName + "Not Ready: " + id);
            return;
        }
        // Readiness is only logged here and does not gate the call below.
        Log.Debug(TobidSdk.PluginName + "Show Ready: " + ad.IsReady());
        ad.Show();
    }

    public void getCacheAdInfos(string id) =>
        AdHandles.LogCacheAdInfos(dict.ContainsKey(id), id, "\nOgetCacheAdInfos:  " + id, "\nOgetCacheAdInfos:  ", "\nOgetCacheAdInfos:  fail" + id);

    /// <summary>
    /// Takes no reference to the unit, unlike the banner and reward listeners, so a close or an
    /// error leaves the handle in dict for the next Load.
    /// </summary>
    public sealed class IntersititialAdListener : IInterstitialAdListener
    {
        private const string Prefix = TobidSdk.PluginName + "IntersititialAd ";

        public void OnAdLoaded(string placementId) => Log.Debug(Prefix + "OnAdLoaded " + placementId);
        public void OnAdLoadError(string placementId, AdError error) => Log.Debug(Prefix + "OnAdLoadError " + placementId + " " + error);
        public void OnAdShown(string placementId) => Log.Debug(Prefix + "OnAdShown " + placementId);
        public void OnAdShowError(string placementId, AdError error) => Log.Debug(Prefix + "OnAdShowError " + placementId + " " + error);
        public void OnAdClicked(string placementId) => Log.Debug(Prefix + "OnAdClicked " + placementId);
        public void OnAdClosed(string placementId) => Log.Debug(Prefix + "OnAdClosed " + placementId);
        public void OnVideoEnded(string placementId) => Log.Debug(Prefix + "OnVideoEnded " + placementId);
        public void OnVideoSkipped(string placementId) => Log.Debug(Prefix + "OnVideoSkipped " + placementId);
        public void OnVideoError(string placementId, AdError error) => Log.Debug(Prefix + "OnVideoError " + placementId + " " + error);
    }
}
