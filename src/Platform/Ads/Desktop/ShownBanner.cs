namespace Platform.Ads.Desktop;

/// <summary>A banner on the screen: where it sits (pixels, top-left origin) and what it shows.</summary>
public sealed class ShownBanner
{
    private readonly Action _closed;
    private readonly Action _clicked;

    internal ShownBanner(IBannerAd handle, AdRect rect, AdInfo ad, Action closed, Action clicked)
    {
        this.handle = handle;
        this.rect = rect;
        this.ad = ad;
        _closed = closed;
        _clicked = clicked;
    }

    public IBannerAd handle { get; }

    public AdRect rect { get; }

    public AdInfo ad { get; }

    /// <summary>The player closed the banner with its close mark.</summary>
    public void Close() => _closed();

    /// <summary>The player clicked the banner itself (not its close mark).</summary>
    public void Click() => _clicked();
}
