
namespace Match3.Device;

/// <summary>Shows a long Android toast, made and shown on Android's user-interface thread.</summary>
public static class AndroidToast
{
    public static JavaClass? playerClass;

    public static JavaClass? Toast;

    /// <summary>The text of the toast last requested, as an Android string.</summary>
    public static JavaObject? javaString;

    public static JavaObject? activity;

    public static JavaObject? context;

    private static readonly bool _resetRegistered = ProcessState.Register(() =>
    {
        playerClass = null;
        Toast = null;
        javaString = null;
        activity = null;
        context = null;
    });

    /// <summary>
    /// Fills whatever is still missing: the player class, the toast class, an empty string, the activity and its application context.
    /// The class's start: <see cref="ShowToast"/> runs it while there is no context, so the first toast fills the fields
    /// (an explicit step, not a static constructor, so a reset engine empties them and the next toast fills them again).
    /// </summary>
    public static void Init()
    {
        playerClass ??= Ask(() => new JavaClass(AndroidClasses.player));
        Toast ??= Ask(() => new JavaClass(AndroidClasses.toast));
        javaString ??= Ask(() => new JavaObject(AndroidClasses.javaString, string.Empty));
        activity ??= Ask(() => playerClass?.GetStatic<JavaObject>("currentActivity"));
        context ??= Ask(() => activity?.Call<JavaObject>("getApplicationContext"));
    }

    /// <summary>Returns at once; the toast appears later. Off Android the toast stops short of the user-interface thread.</summary>
    public static void ShowToast(string text)
    {
        Log.Debug(text);
        if (context is null)
            Init();
        JavaObject? toastContext = context;
        if (toastContext is null)
        {
            Log.Debug("Toast 初始化失败，context == null");
            return;
        }

        // The task keeps its own string: toasts asked for in quick succession each show their own text.
        var message = new JavaObject(AndroidClasses.javaString, text);
        javaString = message;
        if (AppIdentity.platform != RuntimePlatform.Android)
            return;

        JavaClass? toastClass = Toast;
        activity?.Call("runOnUiThread", new JavaRunnable(() =>
        {
            if (toastClass is null)
                throw new JavaException("java.lang.NullPointerException: no toast class");
            int length = toastClass.GetStatic<int>("LENGTH_LONG");
            toastClass.CallStatic<JavaObject>("makeText", toastContext, message, length).Call("show");
        }));
    }

    /// <summary>A missing class or activity leaves the handle empty instead of breaking the class for good.</summary>
    private static T? Ask<T>(Func<T?> lookup) where T : class
    {
        try
        {
            return lookup();
        }
        catch (JavaException)
        {
            return null;
        }
    }
}
