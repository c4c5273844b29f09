namespace Platform.Ads;

/// <summary>
/// The operations of an ad mediation SDK: privacy and device settings, initialisation, and ad
/// handles per format. Settings and initialisation are called on the frame-loop thread; the
/// handles' listener events reach the app on the frame-loop thread too (the binding hands them over).
/// Privacy statuses are 0 (not stated), 1 or 2; the SDK rejects any other value.
/// </summary>
public interface IMediationSdk
{
    /// <summary>The SDK's version text, as it reports itself.</summary>
    string GetVersion();

    /// <summary>The SDK's own debug logging.</summary>
    void SetDebugEnabled(bool enabled);

    void SetUserAge(int age);

    /// <summary>Age-restricted user (COPPA).</summary>
    void SetAgeRestrictedStatus(int status);

    /// <summary>GDPR consent.</summary>
    void SetGdprConsentStatus(int status);

    /// <summary>Adult or minor.</summary>
    void SetAdultStatus(int status);

    void SetPersonalizedAdvertisingStatus(int status);

    /// <summary>Targeting pairs that travel with every ad request.</summary>
    void SetCustomGroup(IReadOnlyDictionary<string, string> group);

    /// <summary>What the SDK may read of the device, and the values it reports instead.</summary>
    void SetCustomDeviceController(CustomDeviceController controller);

    /// <summary>Starts the SDK for an application; returns at once. Loads made before it fail.</summary>
    void Init(string appId);

    /// <summary>Asks the user for the permissions the SDK needs and does not have yet.</summary>
    void RequestPermissionIfNecessary();

    /// <summary>The ads loaded and not yet shown for a placement, across its handles.</summary>
    IReadOnlyList<AdInfo> GetCacheAdInfos(string placementId);

    /// <summary>Whether <see cref="GetCacheAdInfos"/> would list any ad, for a caller that asks every frame: an SDK may answer without making the list.</summary>
    bool HasCachedAd(string placementId) => GetCacheAdInfos(placementId).Count > 0;

    IRewardVideoAd CreateRewardVideoAd(AdRequest request);

    IInterstitialAd CreateInterstitialAd(AdRequest request);

    IBannerAd CreateBannerAd(AdRequest request);
}
