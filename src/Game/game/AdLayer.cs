using Platform;

namespace Match3;

/// <summary>The advertising layer's extra-time video, as the game asks for it.</summary>
public interface IReliveVideoAd
{
    /// <summary>Shows a rewarded video; <paramref name="callBack"/> gets the reward flag when it closes, on the main thread.</summary>
    void PlayReliveVideoAd(Action<bool> callBack);
}

/// <summary>The advertising layer's switch that offers the ad statistics panel.</summary>
public interface IVipSwitch
{
    bool isVip { get; }
}

/// <summary>
/// Where the game finds the advertising layer. That layer lives in a scene of its own and may be
/// missing (not loaded yet, or a build without it), so each of its parts registers itself here when
/// it is created and the game asks here instead of naming the ad classes. A part that has been
/// destroyed counts as missing.
/// </summary>
public static class AdLayer
{
    private static IReliveVideoAd? _accounting;
    private static IVipSwitch? _facade;
    private static Component? _statisticsPanel;

    /// <summary>The ad accounting, which plays the extra-time video; null while there is none.</summary>
    public static IReliveVideoAd? accounting
    {
        get => Live(_accounting);
        set => _accounting = value;
    }

    /// <summary>The ad facade, whose switch decides whether the statistics panel is offered; null while there is none.</summary>
    public static IVipSwitch? facade
    {
        get => Live(_facade);
        set => _facade = value;
    }

    /// <summary>The ad statistics panel; null while there is none.</summary>
    public static Component? statisticsPanel
    {
        get => Live(_statisticsPanel);
        set => _statisticsPanel = value;
    }

    /// <summary>The statistics panel's object when the facade offers the panel, else null.</summary>
    public static GameObject? offeredStatisticsPanel =>
        facade is { isVip: true } && statisticsPanel is Component panel ? panel.gameObject : null;

    private static T? Live<T>(T? part) where T : class =>
        part is EngineObject engineObject && !engineObject.IsAlive() ? null : part;
}
