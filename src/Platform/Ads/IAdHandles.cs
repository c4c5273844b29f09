namespace Platform.Ads;

/// <summary>
/// One ad placement's handle, made from a load request. Load, readiness and show are called on the
/// frame-loop thread; the attached listener hears back there. A disposed handle does nothing.
/// </summary>
public interface IAdHandle : IDisposable
{
    AdRequest request { get; }

    /// <summary>Starts a load and returns at once; the listener hears whether it loaded.</summary>
    void Load();

    bool IsReady();

    /// <summary>The ad loaded, being shown or just closed; null before the first load succeeded.</summary>
    AdInfo? GetAdInfo();
}

public interface IRewardVideoAd : IAdHandle
{
    /// <summary>Replaces the listener; null detaches it.</summary>
    void SetListener(IRewardVideoAdListener? listener);

    /// <summary>Shows the loaded video over the app; a handle with nothing ready reports a show error.</summary>
    void Show();
}

public interface IInterstitialAd : IAdHandle
{
    void SetListener(IInterstitialAdListener? listener);

    void Show();
}

public interface IBannerAd : IAdHandle
{
    void SetListener(IBannerAdListener? listener);

    /// <summary>Shows the loaded banner in a rectangle of the screen (pixels, top-left origin).</summary>
    void Show(AdRect rect);

    void Hide();
}
