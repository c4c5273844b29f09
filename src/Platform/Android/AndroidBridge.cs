namespace Platform.Android;

/// <summary>
/// The desktop's side of the bridge to Android classes: the classes that <see cref="JavaClass"/>
/// and <see cref="JavaObject"/> can find. It starts with the desktop stand-ins (strings and
/// exceptions, the player class with its activity, "android.widget.Toast", the identifier
/// library); tests and the program may register more or replace one.
/// </summary>
public static class AndroidBridge
{
    private static readonly object _gate = new();
    private static readonly Dictionary<string, JavaClassModel> _classes = StandIns();
    private static readonly bool _resetRegistered = ProcessState.Register(Reset);

    /// <summary>Makes <paramref name="model"/> the class of its name, replacing one registered before.</summary>
    public static void Register(JavaClassModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        lock (_gate)
            _classes[model.name] = model;
    }

    public static void Unregister(string className)
    {
        lock (_gate)
            _classes.Remove(className);
    }

    /// <summary>Back to the desktop stand-ins alone: classes registered since are dropped, removed ones come back. What the stand-ins hold (the toasts shown, the library's values) goes back with a reset engine.</summary>
    public static void Reset()
    {
        lock (_gate)
        {
            _classes.Clear();
            foreach ((string name, JavaClassModel model) in StandIns())
                _classes[name] = model;
        }
    }

    internal static JavaClassModel Find(string className)
    {
        lock (_gate)
        {
            return _classes.TryGetValue(className, out JavaClassModel? model)
                ? model
                : throw new JavaException("java.lang.ClassNotFoundException: " + className);
        }
    }

    private static Dictionary<string, JavaClassModel> StandIns()
    {
        var classes = new Dictionary<string, JavaClassModel>();
        foreach (JavaClassModel model in JavaLangStandIn.Models())
            classes[model.name] = model;
        foreach (JavaClassModel model in PlayerStandIn.Models())
            classes[model.name] = model;
        classes[ToastStandIn.className] = ToastStandIn.Model();
        foreach (JavaClassModel model in OaidLibraryStandIn.Models())
            classes[model.name] = model;
        return classes;
    }
}
