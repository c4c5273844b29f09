namespace Platform.Android;

/// <summary>
/// A handle to an Android class, found by its fully qualified name: its static fields and static
/// methods. The handle stands for the name, so it follows a stand-in that was registered anew.
/// </summary>
public sealed class JavaClass
{
    /// <summary>Finds the class; throws a <see cref="JavaException"/> (ClassNotFoundException) when the Android side has none of that name.</summary>
    public JavaClass(string className) => this.className = AndroidBridge.Find(className).name;

    public string className { get; }

    private JavaClassModel _model => AndroidBridge.Find(className);

    public T GetStatic<T>(string field) => JavaValues.Convert<T>(_model.GetStaticField(field), $"{className}.{field}");

    public void CallStatic(string method, params object?[] args) => _model.CallStatic(method, args ?? [null]);

    public T CallStatic<T>(string method, params object?[] args) =>
        JavaValues.Convert<T>(_model.CallStatic(method, args ?? [null]), $"{className}.{method}");

    public override string ToString() => className;
}
