/*
 * Checks that AndroidToast logs its text and shows a toast on the user interface thread, or
 * reports a missing context. AppIdentity.platform selects Android or the host, AndroidBridge
 * decides which Java classes can be found, and ShownToasts records what appeared. Showing is
 * posted to AndroidUiThread, so tests wait for that thread to become idle before they judge the
 * result.
 */
namespace Match3.Tests.Device;

public class AndroidToastTests : DeviceTest
{
    private static readonly TimeSpan _wait = TimeSpan.FromSeconds(10);

    [Fact]
    public void On_android_two_toasts_in_a_row_show_their_own_texts_in_order_and_long()
    {
        AppIdentity.platform = RuntimePlatform.Android;

        AndroidToast.ShowToast("预计本次获得 0.01米");
        AndroidToast.ShowToast("看太快了，等会再看吧");

        Assert.True(AndroidUiThread.WaitUntilIdle(_wait));
        Assert.Equal(
            [new ShownToast("预计本次获得 0.01米", ToastStandIn.LENGTH_LONG), new ShownToast("看太快了，等会再看吧", ToastStandIn.LENGTH_LONG)],
            ShownToasts.all);
        Assert.Equal(["预计本次获得 0.01米", "看太快了，等会再看吧"], Logs.DebugLines);
        Assert.Empty(Logs.ErrorLines);
    }

    [Fact]
    public void The_toast_is_shown_later_on_the_user_interface_thread()
    {
        AppIdentity.platform = RuntimePlatform.Android;
        using var hold = new ManualResetEventSlim();
        // Occupies the user interface thread, so a toast posted after it has to queue. The wait is
        // bounded, so the thread frees itself even if the test fails before hold.Set.
        AndroidUiThread.Post(() => hold.Wait(_wait));
        bool shownOnUiThread = false;
        // Runs wherever the toast is shown, and so captures the thread at that moment. The flag is
        // read only after the thread is idle.
        void Record(ShownToast _) => shownOnUiThread = AndroidUiThread.isCurrentThread;
        ShownToasts.shown += Record;
        try
        {
            AndroidToast.ShowToast("hello");
            // ShowToast has returned while the thread is still held: the toast was queued, not
            // shown by the caller.
            Assert.Empty(ShownToasts.all);

            hold.Set();
            Assert.True(AndroidUiThread.WaitUntilIdle(_wait));
        }
        finally
        {
            // Detached even when an assertion fails, or the handler would stay on ShownToasts for
            // later tests.
            ShownToasts.shown -= Record;
        }

        Assert.Equal("hello", Assert.Single(ShownToasts.all).text);
        Assert.True(shownOnUiThread);
    }

    [Fact]
    public void Off_android_the_text_is_logged_and_made_into_a_string_but_no_toast_is_shown()
    {
        AppIdentity.platform = AppIdentity.hostPlatform;

        AndroidToast.ShowToast("hello");

        Assert.True(AndroidUiThread.WaitUntilIdle(_wait));
        Assert.Empty(ShownToasts.all);
        Assert.Equal(["hello"], Logs.DebugLines);
        Assert.Equal("hello", AndroidToast.javaString!.Call<string>("toString"));
    }

    [Fact]
    public void Without_an_activity_there_is_no_context_and_no_toast()
    {
        AppIdentity.platform = RuntimePlatform.Android;
        // The player class exists but its activity is null, which is a different path to a null
        // context than the unregistered class tested below.
        AndroidBridge.Register(new JavaClassModel(PlayerStandIn.className).StaticField("currentActivity", null));

        AndroidToast.ShowToast("hello");

        Assert.True(AndroidUiThread.WaitUntilIdle(_wait));
        Assert.Empty(ShownToasts.all);
        Assert.Equal(["hello", "Toast 初始化失败，context == null"], Logs.DebugLines);
    }

    [Fact]
    public void Without_the_player_class_there_is_no_context_either()
    {
        AndroidBridge.Unregister(PlayerStandIn.className);

        AndroidToast.ShowToast("hello");

        Assert.Null(AndroidToast.context);
        Assert.Equal(["hello", "Toast 初始化失败，context == null"], Logs.DebugLines);
    }

    [Fact]
    public void A_missing_context_is_looked_up_again_once_the_activity_is_there()
    {
        AppIdentity.platform = RuntimePlatform.Android;
        AndroidBridge.Register(new JavaClassModel(PlayerStandIn.className).StaticField("currentActivity", null));
        AndroidToast.ShowToast("first");
        // Brings the default registrations back, activity included. The second toast appears only
        // if the earlier null context was not kept as a final answer.
        AndroidBridge.Reset();

        AndroidToast.ShowToast("second");

        Assert.True(AndroidUiThread.WaitUntilIdle(_wait));
        Assert.Equal("second", Assert.Single(ShownToasts.all).text);
    }
}
