namespace Platform.Android.StandIns;

/// <summary>
/// The engine's Android player class, whose static field "currentActivity" is the running
/// activity. The activity gives its application context and runs tasks on the user-interface thread.
/// </summary>
public static class PlayerStandIn
{
    public const string className = "com.match3.platform.Player";

    public const string activityClassName = "com.match3.platform.PlayerActivity";

    public const string applicationClassName = "android.app.Application";

    internal static IEnumerable<JavaClassModel> Models()
    {
        var application = new JavaClassModel(applicationClassName)
            .Method("getApplicationContext", 0, (self, _) => self);
        var applicationContext = new JavaObject(application, null);

        var activityClass = new JavaClassModel(activityClassName)
            .Method("getApplicationContext", 0, (_, _) => applicationContext)
            .Method("runOnUiThread", 1, (_, args) =>
            {
                JavaRunnable task = args[0] as JavaRunnable ?? throw new JavaException("java.lang.NullPointerException: runOnUiThread needs a Runnable");
                AndroidUiThread.Post(() => task());
                return null;
            });
        var activity = new JavaObject(activityClass, null);

        yield return application;
        yield return activityClass;
        yield return new JavaClassModel(className).StaticField("currentActivity", activity);
    }
}
