/*
 * Checks that Engine.Reset clears what a run leaves in static fields, so that tests sharing a
 * process do not affect each other. The table pairs a change to one static, or a group of them,
 * with a way to read it and the value a new process would give. The test makes all the changes
 * first, checks that each read now differs from its fresh value, resets once, and checks that each
 * read is back. Another static is covered by adding a row.
 */
using Match3.Tests.Support;
using Platform.Ads;

namespace Match3.Tests.Game.Flow;

/// <summary>
/// The engine's reset alone puts back what a run changes in static fields, the engine's and the
/// game's alike, with no test restoring anything by hand.
/// </summary>
public class SharedStateResetTests : GameTest
{
    /// <summary>
    /// Longest wait for the two rows whose change starts work that ends later, the identifier
    /// answers and the toast. Running out of time fails the Assert inside the change, before either
    /// check of the test is reached.
    /// </summary>
    private static readonly TimeSpan _wait = TimeSpan.FromSeconds(10);

    /// <summary>A static as a run may leave it: how to change it, how to read it, and what a new process reads.</summary>
    private sealed record Row(string name, Action change, Func<object?> read, object? fresh);

    /// <summary>
    /// Values are compared boxed, with Equals, so read and fresh must match in type down to the
    /// tuple element: hence 0f beside 0, and the casts on null. A tuple counts as changed once one
    /// element differs, and as reset only when all are equal. A later row may overwrite an earlier
    /// one's static, as "toasts" does with the platform, as long as the earlier read still differs
    /// from its fresh value.
    /// </summary>
    private static readonly Row[] _rows =
    [
        // The engine's own.
        new("time", () =>
        {
            Time.timeScale = 0.5f;
            Time.maximumDeltaTime = 1f;
            // Moves the frame count and the real time off the zeros expected after a reset.
            Engine.StepFrames(2);
        }, () => (Time.timeScale, Time.maximumDeltaTime, Time.frameCount, Time.realtimeSinceStartup), (Time.DefaultTimeScale, Time.DefaultMaximumDeltaTime, 0, 0f)),
        new("screen", () =>
        {
            Screen.SetResolution(100, 200);
            Screen.dpi = 200f;
        }, () => (Screen.width, Screen.height, Screen.dpi), (Screen.DefaultWidth, Screen.DefaultHeight, Screen.DefaultDpi)),
        new("pause causes", () => GamePause.Set(PauseCause.FullWindowAd, true), () => GamePause.isPaused, false),
        new("input", () =>
        {
            Input.mouseActsAsTouch = false;
            InputFeed.SetMousePosition(new Vector2(30f, 40f));
        }, () => (Input.mouseActsAsTouch, Input.mousePosition), (true, Vector3.zero)),
        new("seeded random", () => UniformRandom.Seed(7), () => UniformRandom.Range(0, int.MaxValue) == new Random(7).Next(0, int.MaxValue), false),
        new("network time-outs", () =>
        {
            HostLookup.timeout = TimeSpan.FromMilliseconds(1);
            HttpLimits.exchangeTimeout = TimeSpan.FromMilliseconds(1);
        }, () => (HostLookup.timeout, HttpLimits.exchangeTimeout), (HostLookup.DefaultTimeout, HttpLimits.DefaultExchangeTimeout)),
        new("network listing", () => NetworkAdapters.source = () => [], () => NetworkAdapters.source, null),
        new("app identity", () =>
        {
            AppIdentity.platform = AppIdentity.hostPlatform;
            AppIdentity.identifier = "com.example.other";
        }, () => (AppIdentity.platform, AppIdentity.identifier), (AppIdentity.defaultPlatform, AppIdentity.defaultIdentifier)),
        new("device clock", () => LocalClock.utcSource = () => new DateTime(2000, 1, 1), () => Math.Abs((LocalClock.utcNow - DateTime.UtcNow).TotalMinutes) < 1, true),
        new("device name", () => SystemInfo.deviceName = "set by a test", () => SystemInfo.deviceName, Environment.MachineName),
        new("status bar", StatusBar.ShowTranslucent, () => StatusBar.visible, false),
        new("mediation SDK", () =>
        {
            (MediationSdk.current as IDisposable)?.Dispose();
            // Leaves no SDK at all, so the reset has to bring one back. The read asks only whether
            // one is there, not which object it is.
            MediationSdk.current = null;
        }, () => MediationSdk.desktop is not null, true),
        new("identifier library", () => OaidLibraryValues.imei = "861234567890123", () => OaidLibraryValues.imei, ""),
        // The game's shared flags.
        new("board", () =>
        {
            // Gives a Length of 36 against the fresh 0. The length is compared because two arrays
            // are equal only when they are the same object.
            BoardController.gemBoard = new BaseGem?[6, 6];
            BoardController.updatingBoard = true;
        }, () => (BoardController.gemBoard.Length, BoardController.updatingBoard), (0, false)),
        new("hints", () => HintController.paused = true, () => HintController.paused, false),
        new("touch", () =>
        {
            TouchController.cancel = true;
            TouchController.touchPosition = new Vector3(1f, 2f, 0f);
        }, () => (TouchController.cancel, TouchController.touchPosition), (false, Vector3.zero)),
        new("game state", () => GameController.state = GameState.Playing, () => GameController.state, GameState.Menu),
        new("sound", () => SoundController.soundMuted = true, () => SoundController.soundMuted, false),
        new("echo service", () => DeviceTool.extranetIpUrl = "http://127.0.0.1:1/ip", () => DeviceTool.extranetIpUrl == ReportSettings.serverUrl + DeviceTool.EchoPath, true),
        new("time servers", () =>
        {
            // Changes an element inside the array, so the reset has to restore the contents too.
            // The read joins them into one string, which compares by value; the fresh string is
            // joined when the table is built, before any change has run.
            SaveTime.ntpServers[0] = "127.0.0.1";
            SaveTime.ntpPort = 1;
            SaveTime.poolTimeoutMilliseconds = 1;
        }, () => (string.Join(",", SaveTime.ntpServers), SaveTime.ntpPort, SaveTime.poolTimeoutMilliseconds), (string.Join(",", SaveTime.DefaultNtpServers), SaveTime.DefaultNtpPort, SaveTime.DefaultPoolTimeoutMilliseconds)),
        new("scene loader", () =>
        {
            SceneCtroller.SdkStr = "Elsewhere";
            _ = SceneCtroller.Instance; // loads nothing: no scene is registered
        }, () => (SceneCtroller.InstanceNotAutoCreate, SceneCtroller.isLoadSdk, SceneCtroller.SdkStr), ((SceneCtroller?)null, false, SdkScene.Name)),
        new("scene controller slot", () => new GameObject("touch").AddComponent<TouchController>(), () => TouchController.instance, null),
        new("ad layer slots", () =>
        {
            // Adding the component is enough to fill its static instance slot; the objects are
            // left in the scene for the reset to deal with.
            new GameObject("panel").AddComponent<VipPanel>();
            new GameObject("accounting").AddComponent<AdManager>();
            new GameObject("sdk").AddComponent<Sdk>();
        }, () => (VipPanel.instance, AdManager.instance, Sdk.instance), ((VipPanel?)null, (AdManager?)null, (Sdk?)null)),
        new("device identifiers", () =>
        {
            // Set before Init, so that the identifier is there when it is asked for.
            OaidLibraryValues.imei = "861234567890123";
            AndroidDeviceInfo.Init();
            // Without this wait the read could come before the answers and still find the fresh
            // values.
            Assert.True(OaidLibraryStandIn.WaitForAnswers(_wait));
        }, () => (AndroidDeviceInfo.imei, AndroidDeviceInfo.isDebug, AndroidDeviceInfo.playerClass), ("", false, (JavaClass?)null)),
        new("toasts", () =>
        {
            AppIdentity.platform = RuntimePlatform.Android; // shown on the phone only
            AndroidToast.ShowToast("toast");
            // The toast is counted only once the UI thread has shown it, so the read has to wait
            // for that thread.
            Assert.True(AndroidUiThread.WaitUntilIdle(_wait));
        }, () => (AndroidToast.context, ShownToasts.all.Count), ((JavaObject?)null, 0)),
    ];

    [Fact]
    public void After_an_engine_reset_every_static_a_run_changed_reads_as_in_a_new_process()
    {
        foreach (Row row in _rows)
            row.change();
        // A row whose change did nothing would pass the check after the reset without proving
        // anything, so it fails here. The "seeded random" read draws a number and is true only for
        // the first draw after Seed(7); a later row's change that drew from UniformRandom would
        // make it fail here.
        Assert.Empty(_rows.Where(row => Equals(row.read(), row.fresh)).Select(row => row.name + " did not change"));

        Engine.Reset();

        // Gathers the failing rows by name, with the value still found, instead of stopping at the
        // first.
        Assert.Empty(_rows.Where(row => !Equals(row.read(), row.fresh)).Select(row => $"{row.name}: {row.read()}"));
    }
}
