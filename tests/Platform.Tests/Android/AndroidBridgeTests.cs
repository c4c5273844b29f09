/*
 * Calls Java classes by name through JavaClass and JavaObject and checks both their answers and
 * their failures. A failure arrives as a JavaException whose message holds the Java exception's
 * name or the missing member, so the tests look for those words. Toasts and posted tasks run on
 * the user interface thread and OAID answers come back later, so a test must wait before it reads
 * the results. Registered classes are shared by the whole bridge until AndroidBridge.Reset puts
 * the usual ones back.
 */
using Platform.Tests.Support;

namespace Platform.Tests.Android;

public class AndroidBridgeTests : EngineTest
{
    /// <summary>
    /// Upper limit for each wait; one that runs out returns false and fails the assertion instead
    /// of hanging the run.
    /// </summary>
    private static readonly TimeSpan _wait = TimeSpan.FromSeconds(10);

    private static JavaObject Activity() => new JavaClass(PlayerStandIn.className).GetStatic<JavaObject>("currentActivity");

    [Fact]
    public void A_class_that_is_not_there_cannot_be_found()
    {
        var missing = Assert.Throws<JavaException>(() => new JavaClass("com.example.Missing"));
        Assert.Contains("ClassNotFoundException", missing.Message);
    }

    [Fact]
    public void Missing_fields_and_methods_are_reported_by_name_and_arity()
    {
        var toast = new JavaClass(ToastStandIn.className);

        // Three lookups fail in different ways: a static field that does not exist, a static
        // method called with one argument instead of three, and an instance method the activity
        // does not offer.
        Assert.Contains("LENGTH_HUGE", Assert.Throws<JavaException>(() => toast.GetStatic<int>("LENGTH_HUGE")).Message);
        Assert.Contains("makeText", Assert.Throws<JavaException>(() => toast.CallStatic("makeText", "only one")).Message);
        Assert.Contains("finish", Assert.Throws<JavaException>(() => Activity().Call("finish")).Message);
    }

    [Fact]
    public void Strings_cross_the_bridge_both_ways()
    {
        var text = new JavaObject("java.lang.String", "预计本次获得");

        Assert.Equal("预计本次获得", text.Call<string>("toString"));
        // Java counts UTF-16 units, as C# does. Each of these characters takes one, so the length
        // is 6 and not the 18 bytes they need in UTF-8.
        Assert.Equal(6, text.Call<int>("length"));
        Assert.Equal("java.lang.String", new JavaClass(OaidLibraryStandIn.deviceIdentifierClassName)
            .CallStatic<JavaObject>("getPseudoID").className);
    }

    [Fact]
    public void Asking_for_the_wrong_type_is_a_class_cast()
    {
        var toast = new JavaClass(ToastStandIn.className);

        // LENGTH_LONG holds an integer, and the bridge does not turn it into text when a string is
        // asked for.
        Assert.Contains("ClassCastException", Assert.Throws<JavaException>(() => toast.GetStatic<string>("LENGTH_LONG")).Message);
    }

    [Fact]
    public void The_activity_gives_its_application_context_and_runs_tasks_on_the_user_interface_thread_in_order()
    {
        JavaObject activity = Activity();
        // Both tasks add to the list on the one user interface thread, and the test reads it only
        // after that thread is idle, so no lock is needed.
        var ran = new List<(int, bool)>();

        activity.Call("runOnUiThread", new JavaRunnable(() => ran.Add((1, AndroidUiThread.isCurrentThread))));
        activity.Call("runOnUiThread", new JavaRunnable(() => ran.Add((2, AndroidUiThread.isCurrentThread))));

        Assert.True(AndroidUiThread.WaitUntilIdle(_wait));
        Assert.Equal([(1, true), (2, true)], ran);
        Assert.Equal("android.app.Application", activity.Call<JavaObject>("getApplicationContext").className);
        // The test's own thread must answer false, or the true values above would prove nothing.
        Assert.False(AndroidUiThread.isCurrentThread);
    }

    [Fact]
    public void A_toast_can_be_made_only_on_the_user_interface_thread()
    {
        JavaObject context = Activity().Call<JavaObject>("getApplicationContext");
        var toast = new JavaClass(ToastStandIn.className);

        Assert.Contains("Looper", Assert.Throws<JavaException>(() => toast.CallStatic<JavaObject>("makeText", context, "off the thread", 1)).Message);

        // Making and showing the toast both happen inside the posted task, so the list of shown
        // toasts may be read only after the wait.
        AndroidUiThread.Post(() => toast.CallStatic<JavaObject>("makeText", context, "on the thread", toast.GetStatic<int>("LENGTH_SHORT")).Call("show"));
        Assert.True(AndroidUiThread.WaitUntilIdle(_wait));
        Assert.Equal([new ShownToast("on the thread", ToastStandIn.LENGTH_SHORT)], ShownToasts.all);
    }

    [Fact]
    public void A_failing_task_on_the_user_interface_thread_is_logged_and_the_thread_goes_on()
    {
        bool ranAfter = false;

        // The throwing task is queued first, so ranAfter can only become true if the thread
        // outlives it.
        AndroidUiThread.Post(() => throw new JavaException("boom"));
        AndroidUiThread.Post(() => ranAfter = true);

        Assert.True(AndroidUiThread.WaitUntilIdle(_wait));
        Assert.True(ranAfter);
        Assert.Contains("boom", Assert.Single(Logs.ErrorLines));
    }

    /// <summary>
    /// Receives the answers of the OAID query. The bridge calls these methods by name, so their
    /// spelling, lower-case start included, must stay as the Java side calls them.
    /// </summary>
    private sealed class Getter : JavaProxy
    {
        /// <summary>
        /// Another interface name makes a getter that getOAID must refuse.
        /// </summary>
        public Getter(string javaInterface = OaidLibraryStandIn.getterInterfaceName) : base(javaInterface)
        {
        }

        public List<string> heard { get; } = [];

        public void onOAIDGetComplete(string result)
        {
            // The answer may come from another thread, hence the lock. The suffix marks an answer
            // given on the user interface thread; the expected texts lack it, so a successful
            // answer must come from elsewhere.
            lock (heard)
                heard.Add("complete " + result + (AndroidUiThread.isCurrentThread ? " on the UI thread" : ""));
        }

        public void onOAIDGetError(JavaObject error)
        {
            lock (heard)
                heard.Add("error " + error.Call<string>("getMessage"));
        }
    }

    /// <summary>
    /// In the last row the device supports OAID but holds an empty one: the getter hears the error,
    /// although supportedOAID still answers true.
    /// </summary>
    [Theory]
    [InlineData(true, "oaid-1", "complete oaid-1")]
    [InlineData(false, "oaid-1", "error OAID is not supported on this device")]
    [InlineData(true, "", "error OAID is not supported on this device")]
    public void The_asynchronous_oaid_query_answers_the_getter_proxy(bool supported, string oaid, string expected)
    {
        // Set before the query starts, because getOAID answers from these values.
        OaidLibraryValues.supportsOaid = supported;
        OaidLibraryValues.oaid = oaid;
        var getter = new Getter();
        JavaObject activity = Activity();
        var deviceId = new JavaClass(OaidLibraryStandIn.deviceIdClassName);

        deviceId.CallStatic("getOAID", activity, getter);

        Assert.True(OaidLibraryStandIn.WaitForAnswers(_wait));
        Assert.Equal([expected], getter.heard);
        Assert.Equal(supported, deviceId.CallStatic<bool>("supportedOAID", activity));
    }

    [Fact]
    public void The_oaid_query_needs_a_context_and_a_getter_of_the_right_interface()
    {
        var deviceId = new JavaClass(OaidLibraryStandIn.deviceIdClassName);

        // A wrong argument makes the call itself throw; it is not reported through onOAIDGetError.
        Assert.Contains("ClassCastException", Assert.Throws<JavaException>(() => deviceId.CallStatic("getOAID", Activity(), new Getter("com.example.Other"))).Message);
        Assert.Contains("NullPointerException", Assert.Throws<JavaException>(() => deviceId.CallStatic("getOAID", null, new Getter())).Message);
    }

    [Fact]
    public void A_proxy_without_the_called_method_says_so()
    {
        var getter = new Getter();

        // The method exists but takes one argument, so an empty argument list finds no match.
        Assert.Contains("onOAIDGetComplete", Assert.Throws<JavaException>(() => getter.Invoke("onOAIDGetComplete", [])).Message);
    }

    [Fact]
    public void A_registered_class_replaces_the_stand_in_until_the_bridge_is_reset()
    {
        // Registering under a name already in use replaces that class as a whole, as a JavaClass
        // made afterwards shows.
        AndroidBridge.Register(new JavaClassModel(ToastStandIn.className).StaticField("LENGTH_LONG", 7));
        Assert.Equal(7, new JavaClass(ToastStandIn.className).GetStatic<int>("LENGTH_LONG"));

        AndroidBridge.Reset();

        // Looked up through a new JavaClass after the reset, the field is back at 1.
        Assert.Equal(1, new JavaClass(ToastStandIn.className).GetStatic<int>("LENGTH_LONG"));
    }
}
