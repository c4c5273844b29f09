namespace Platform.Ads.Desktop;

/// <summary>
/// A rewarded video or an interstitial covering the window, as the SDK's own screen shows it. The
/// window advances it with the real time of each frame and passes on the player's skip, close and
/// click; tests do the same. All of it runs on the frame-loop thread.
/// </summary>
public sealed class FullWindowAd
{
    private readonly Action _ended;
    private readonly Action _skipped;
    private readonly Action _closed;
    private readonly Action _clicked;

    internal FullWindowAd(AdFormat format, AdInfo ad, float lengthSeconds, float skipAfterSeconds, Action ended, Action skipped, Action closed, Action clicked)
    {
        this.format = format;
        this.ad = ad;
        this.lengthSeconds = Math.Max(0f, lengthSeconds);
        this.skipAfterSeconds = skipAfterSeconds;
        _ended = ended;
        _skipped = skipped;
        _closed = closed;
        _clicked = clicked;
        isEnded = this.lengthSeconds == 0f;
    }

    public AdFormat format { get; }

    public AdInfo ad { get; }

    public string networkName => ad.networkName;

    /// <summary>The video's length; 0 for an interstitial, which has no countdown.</summary>
    public float lengthSeconds { get; }

    public float skipAfterSeconds { get; }

    public float elapsedSeconds { get; private set; }

    public float secondsLeft => Math.Max(0f, lengthSeconds - elapsedSeconds);

    /// <summary>The video played to its end (the reward is paid then); always true for an interstitial.</summary>
    public bool isEnded { get; private set; }

    /// <summary>The player asked to close it; it leaves the window once the closed event was delivered.</summary>
    public bool isClosing { get; private set; }

    public bool canSkip => !isEnded && !isClosing && elapsedSeconds >= skipAfterSeconds;

    public bool canClose => isEnded && !isClosing;

    /// <summary>Plays on by <paramref name="seconds"/> of real time.</summary>
    public void Advance(float seconds)
    {
        if (isEnded || isClosing || !(seconds > 0f))
            return;
        elapsedSeconds = Math.Min(lengthSeconds, elapsedSeconds + seconds);
        if (elapsedSeconds >= lengthSeconds)
        {
            isEnded = true;
            _ended();
        }
    }

    /// <summary>Stops the video before its end and closes it without the reward; false when skipping is not offered yet.</summary>
    public bool Skip()
    {
        if (!canSkip)
            return false;
        isClosing = true;
        _skipped();
        _closed();
        return true;
    }

    /// <summary>Closes an ended video or an interstitial; false while the video still plays.</summary>
    public bool Close()
    {
        if (!canClose)
            return false;
        isClosing = true;
        _closed();
        return true;
    }

    public void Click()
    {
        if (!isClosing)
            _clicked();
    }
}
