using Match3.Tests.Support;

namespace Match3.Tests.Ads.Support;

/// <summary>
/// Base of the tests of the advertising layer under a misbehaving clock or SDK: the real
/// advertising scene with its panel shown, as the game shows it, over a <see cref="ScriptedSdk"/>
/// and a <see cref="DeviceClock"/> that the test drives.
/// </summary>
public abstract class ScriptedAdTest : GameTest
{
    protected static readonly TimeZoneInfo ChinaTime = DeviceClock.FixedZone(8);

    protected ScriptedAdTest()
    {
        GameContent.Register();
        sdk = ScriptedSdk.Install();
        // No address echo: the first report then goes on the next frame, not once a real socket's
        // refusal arrives, which the driven clock would not wait for.
        DeviceTool.extranetIpUrl = string.Empty;
    }

    protected ScriptedSdk sdk { get; }

    protected DeviceClock clock { get; private set; } = null!;

    protected static SimpleSdkManager facade => SimpleSdkManager.instance!;

    protected static AdManager accounting => AdManager.instance!;

    protected static VipPanel panel => VipPanel.instance!;

    protected static string status => panel.adStatusText!.text;

    /// <summary>The number of reports the report client sent.</summary>
    protected int reports => Logs.DebugLines.Count(l => l.StartsWith("webRequest:json= ", StringComparison.Ordinal));

    protected static string Line(string path) => panel.transform.Find(path)!.gameObject.GetComponent<Text>()!.text;

    /// <summary>The clock set to <paramref name="local"/>, the advertising scene loaded with its panel shown, and time run until the accounting has started and loaded a video.</summary>
    protected void Start(DateTime local, TimeZoneInfo? zone = null) => Start(new DeviceClock(local, zone ?? ChinaTime));

    protected void Start(DeviceClock deviceClock)
    {
        clock = deviceClock;
        SceneManager.LoadScene(SdkScene.Name, LoadSceneMode.Additive);
        panel.gameObject.SetActive(true);
        clock.Run(SimpleSdkManager.InitAdDelay + 0.5f);
    }

    /// <summary>Presses the panel's play button; true when a video started.</summary>
    protected bool PressPlay()
    {
        int shows = sdk.videos.Sum(v => v.shows);
        panel.PlayAd();
        return sdk.videos.Sum(v => v.shows) == shows + 1;
    }

    /// <summary>A panel video watched to its end, rewarded and closed.</summary>
    protected void WatchPanelVideo()
    {
        Assert.True(PressPlay(), "the play button played no video: " + status);
        WatchToTheEnd();
    }

    /// <summary>The shown video ends, pays its reward and is closed, as the SDK usually tells it.</summary>
    protected void WatchToTheEnd()
    {
        sdk.video.Ended();
        sdk.video.Rewarded();
        sdk.video.Closed();
    }

    /// <summary>Closes and reopens the panel, as the game hides and shows it.</summary>
    protected static void ReopenPanel()
    {
        panel.gameObject.SetActive(false);
        panel.gameObject.SetActive(true);
    }

    /// <summary>A new process on the same saved data: what was set is saved, and the store and the deadline are read again.</summary>
    protected void Restart()
    {
        Prefs.Save();
        Prefs.Open(StorePath);
        SaveTime.ResetForNewProcess();
    }
}
