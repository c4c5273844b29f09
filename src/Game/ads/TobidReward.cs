using Platform.Ads;

namespace Match3.Ads;

/// <summary>
/// The rewarded-video unit: one SDK handle per placement, made at its first load and reused.
/// A reward event marks the showing as rewarded; its close calls the caller's callback and then
/// the close handler of its layer's facade. Its events reach it on the frame-loop thread (the SDK
/// binding hands them over). One showing is closed once, whatever the SDK delivers: a second close
/// is logged and ignored, and a reward that comes after the close still counts, once (the caller
/// hears the reward then; the facade has already recorded and reported the showing). What the close
/// saves lands in one save.
/// </summary>
public sealed class TobidReward : Component
{
    /// <summary>A reward event arrived since the last <see cref="Show"/>.</summary>
    private bool isRewarded;

    /// <summary>The caller's callback of the last <see cref="Show"/>.</summary>
    private Action<bool>? callback;

    /// <summary>The last <see cref="Show"/> was closed: its later closes and rewards are late events.</summary>
    private bool closed;

    private readonly Dictionary<string, IRewardVideoAd> dict = [];

    private AdLayer? _layer;

    /// <summary>The layer this unit belongs to: it reports loads and closes to the facade there.</summary>
    internal AdLayer layer => _layer ??= AdLayer.current;

    internal void BelongTo(AdLayer layer) => _layer = layer;

    protected override void Awake() => _layer ??= AdLayer.current;

    public bool Ready(string id)
    {
        if (dict.TryGetValue(id, out IRewardVideoAd? ad))
        {
            Log.Debug(TobidSdk.PluginName + "RewardAd Ready has id " + id);
            return ad.IsReady();
        }
        Log.Debug(TobidSdk.PluginName + "RewardAd Ready no id " + id);
        return false;
    }

    public void Load(string id)
    {
        Log.Debug(TobidSdk.PluginName + "RewardAd LoadAd0 " + id);
        IRewardVideoAd? ad = AdHandles.GetOrCreate(dict, id, (sdk, request) => sdk.CreateRewardVideoAd(request));
        if (ad is null)
            return;
        ad.SetListener(new RewardVideoAdListener(this));
        ad.Load();
        Log.Debug(TobidSdk.PluginName + "RewardAd LoadAd1 " + id);
    }

    /// <summary>Shows the placement's video; without a handle the callback is dropped and never called.</summary>
    public void Show(string id, Action<bool> callBack)
    {
        if (!dict.TryGetValue(id, out IRewardVideoAd? ad))
        {
            Log.Debug(TobidSdk.PluginName + "RewardAd ShowAd Not ContainsKey: " + id);
            return;
        }
        Log.Debug(TobidSdk.PluginName + "RewardAd ShowAd " + id);
        ad.Show();
        isRewarded = false;
        callback = callBack;
        closed = false;
    }

    /// <summary>The closed event: the caller's callback with the reward flag, then the facade's close handler; once a showing.</summary>
    public void Close(AdInfo? adInfo, string adid)
    {
        Action<bool>? held = callback;
        if (held is null)
            return;
        if (closed)
        {
            Log.Debug(TobidSdk.PluginName + "RewardAd OnAdClosed again " + adid + ": the video was closed already, ignored");
            return;
        }
        closed = true;
        bool rewarded = isRewarded;
        double ecpm = (adInfo?.eCPM ?? 0) / 100.0;
        // The count, the cooldown and the eCPM of one showing reach the file together.
        using (Prefs.BatchSaves())
        {
            held(rewarded);
            layer.facade?.OnAdsCloseCallBack(rewarded, ecpm, adInfo?.networkId ?? 0, adid);
        }
    }

    /// <summary>A reward event: marks the showing; after its close, the caller hears the reward once.</summary>
    private void Reward(string placementId)
    {
        if (!closed)
        {
            isRewarded = true;
            return;
        }
        if (isRewarded || callback is not Action<bool> held)
        {
            Log.Debug(TobidSdk.PluginName + "RewardAd OnAdRewarded again " + placementId + ": the video was rewarded already, ignored");
            return;
        }
        isRewarded = true;
        Log.Debug(TobidSdk.PluginName + "RewardAd OnAdRewarded after the close " + placementId + ": the video counts as rewarded");
        using (Prefs.BatchSaves())
        {
            held(true);
            layer.facade?.OnAdRewardedAfterClose();
        }
    }

    public void getCacheAdInfos(string id) =>
        AdHandles.LogCacheAdInfos(dict.ContainsKey(id), id, "OgetCacheAdInfos:  " + id, "\nOgetCacheAdInfos: ", "OgetCacheAdInfos: fail " + id);

    /// <summary>Hears one handle's events for the unit; a fresh one is attached at every load.</summary>
    public sealed class RewardVideoAdListener(TobidReward unit) : IRewardVideoAdListener
    {
        private const string Prefix = TobidSdk.PluginName + "RewardAd ";

        public void OnAdLoaded(string placementId)
        {
            Log.Debug(Prefix + "OnAdLoaded " + placementId);
            unit.layer.facade?.OnAdLoadCallBack();
        }

        public void OnAdLoadError(string placementId, AdError error)
        {
            Log.Debug(Prefix + "OnAdLoadError " + placementId + " " + error);
            unit.layer.facade?.OnAdLoadFailCallBack(placementId, error);
        }

        public void OnAdShown(string placementId)
        {
            Log.Debug(Prefix + "OnAdShown " + placementId);
            AdInfo? info = unit.dict.TryGetValue(placementId, out IRewardVideoAd? ad) ? ad.GetAdInfo() : null;
            Log.Debug(Prefix + "OnAdShown " + info?.ToJson() + " loadId " + info?.loadId);
        }

        public void OnAdShowError(string placementId, AdError error) => Log.Debug(Prefix + "OnAdShowError " + placementId + " " + error);

        public void OnAdClicked(string placementId) => Log.Debug(Prefix + "OnAdClicked " + placementId);

        /// <summary>Whatever the reward information says, the showing counts as rewarded.</summary>
        public void OnAdRewarded(string placementId, RewardInfo reward)
        {
            Log.Debug(Prefix + "OnAdRewarded " + placementId + " isReward " + reward.isReward + " transId " + reward.transId + " userId " + reward.userId);
            unit.Reward(placementId);
        }

        public void OnAdClosed(string placementId)
        {
            AdInfo? info = unit.dict.TryGetValue(placementId, out IRewardVideoAd? ad) ? ad.GetAdInfo() : null;
            Log.Debug(Prefix + "OnAdClosed " + info?.networkName + " " + placementId);
            unit.Close(info, placementId);
        }

        public void OnVideoEnded(string placementId) => Log.Debug(Prefix + "OnVideoEnded " + placementId);

        public void OnVideoSkipped(string placementId) => Log.Debug(Prefix + "OnVideoSkipped " + placementId);

        public void OnVideoError(string placementId, AdError error) => Log.Debug(Prefix + "OnVideoError " + placementId + " " + error);
    }
}
