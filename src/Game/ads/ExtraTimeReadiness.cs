using Platform.Ads;

namespace Match3.Ads;

/// <summary>
/// Says on the +2:00 control whether a rewarded video is ready: without one the control is greyed
/// with a small "loading" mark, and a press (which only asks for a video) shows a short message
/// just above it; once one is ready the control looks active. Readiness is read from the SDK's
/// cache, which writes no log line and makes no list, each frame.
/// </summary>
public sealed class ExtraTimeReadiness : Component
{
    public const string LoadingMark = "loading";
    public const string NotReadyMessage = "No video yet: it is loading, try again soon";
    public const float MessageSeconds = 2.5f;

    /// <summary>The control's face while no video is ready: a light grey, so its dark caption and mark still read at over 4.5:1.</summary>
    public static readonly Color greyed = new(0.86f, 0.85f, 0.83f, 1f);

    /// <summary>The "loading" mark's ink, dark on the light grey face.</summary>
    private static readonly Color _markInk = new(0.20f, 0.16f, 0.13f, 1f);

    private Image? _face;
    private Color _activeColour;
    private Text? _mark;
    private Text? _message;
    private float _messageLeft;

    /// <summary>Whether a rewarded video was ready at the last frame.</summary>
    public bool isReady { get; private set; }

    public Text? mark => _mark;

    public Text? message => _message;

    /// <summary>Adds the readiness look to the extra-time button: the mark inside it, the message line above it.</summary>
    public static ExtraTimeReadiness Attach(Button button, Image face)
    {
        ExtraTimeReadiness readiness = button.gameObject.AddComponent<ExtraTimeReadiness>();
        readiness._face = face;
        readiness._activeColour = face.color;
        readiness._mark = UiBuild.PlainLabel(button.transform, "LoadingMark", LoadingMark, 22,
            new UiBuild.Layout(Vector2.one, Vector2.one, Vector2.one, new Vector2(-10f, -6f), new Vector2(120f, 28f)), TextAnchor.UpperRight, _markInk);
        Transform screen = button.transform.parent!;
        readiness._message = UiBuild.PlainLabel(screen, "ExtraTimeMessage", string.Empty, 30,
            UiBuild.Bottom(new Vector2(0f, 222f), new Vector2(680f, 40f)), TextAnchor.MiddleCenter, new Color(0.55f, 0.12f, 0.08f, 1f));
        button.onClick.AddPersistentListener(readiness.Pressed);
        readiness.Show(ready: false);
        return readiness;
    }

    protected override void Update()
    {
        Show(RewardedVideoReady());
        if (_messageLeft > 0f)
        {
            _messageLeft -= Time.unscaledDeltaTime;
            if (_messageLeft <= 0f && _message is not null)
                _message.text = string.Empty;
        }
    }

    /// <summary>A press while no video was ready: the player reads why nothing plays.</summary>
    public void Pressed()
    {
        if (isReady || _message is null)
            return;
        _message.text = NotReadyMessage;
        _messageLeft = MessageSeconds;
    }

    private void Show(bool ready)
    {
        isReady = ready;
        if (_face is not null)
            _face.color = ready ? _activeColour : greyed;
        if (_mark is not null)
            _mark.text = ready ? string.Empty : LoadingMark;
    }

    private static bool RewardedVideoReady()
    {
        string? placement = AdLayer.inUse?.facade?.adsSdk?.RewardedAdid;
        return placement is { Length: > 0 } && MediationSdk.current?.HasCachedAd(placement) == true;
    }
}
