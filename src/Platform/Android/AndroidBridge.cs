namespace Platform;

/// <summary>
/// The desktop's side of the bridge to Android classes: the classes that <see cref="JavaClass"/>
/// and <see cref="JavaObject"/> can find. It starts with the desktop stand-ins (strings and
/// exceptions, the player class with its activity, "android.widget.Toast", the identifier
/// library); tests and the program may register more or replace one.
/// </summary>
public static class AndroidBridge
{
    private static readonly object _gate = new();
    private static readonly Dictionary<string, JavaClassModel> _classes = [];

    static AndroidBridge() => InstallStandIns();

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

    /// <summary>Back to fresh desktop stand-ins: no toasts shown, the identifier library's values as the machine gives them.</summary>
    public static void Reset()
    {
        InstallStandIns();
        ShownToasts.Clear();
        OaidLibraryValues.Reset();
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

    private static void InstallStandIns()
    {
        lock (_gate)
        {
            _classes.Clear();
            foreach (JavaClassModel model in JavaLangStandIn.Models())
                _classes[model.name] = model;
            foreach (JavaClassModel model in PlayerStandIn.Models())
                _classes[model.name] = model;
            _classes[ToastStandIn.className] = ToastStandIn.Model();
            foreach (JavaClassModel model in OaidLibraryStandIn.Models())
                _classes[model.name] = model;
        }
    }
}
