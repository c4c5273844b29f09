namespace Platform.Android.StandIns;

/// <summary>
/// "android.widget.Toast": <c>makeText(context, text, duration)</c> makes a toast and
/// <c>show()</c> hands it to <see cref="ShownToasts"/>. As on Android, a toast can be made only
/// on the user-interface thread.
/// </summary>
public static class ToastStandIn
{
    public const string className = "android.widget.Toast";

    public const int LENGTH_SHORT = 0;

    public const int LENGTH_LONG = 1;

    internal static JavaClassModel Model()
    {
        var model = new JavaClassModel(className)
            .StaticField("LENGTH_SHORT", LENGTH_SHORT)
            .StaticField("LENGTH_LONG", LENGTH_LONG)
            .Method("show", 0, (self, _) =>
            {
                ShownToasts.Add((ShownToast)self.state!);
                return null;
            });
        model.StaticMethod("makeText", 3, args =>
        {
            if (!AndroidUiThread.isCurrentThread)
                throw new JavaException("java.lang.RuntimeException: Can't toast on a thread that has not called Looper.prepare()");
            if (args[0] is not JavaObject)
                throw new JavaException("java.lang.NullPointerException: Toast.makeText needs a context");
            string text = JavaValues.TextOf(args[1]) ?? string.Empty;
            int duration = args[2] is int code ? code : throw new JavaException("java.lang.IllegalArgumentException: the duration is an int");
            return new JavaObject(model, new ShownToast(text, duration));
        });
        return model;
    }
}
