namespace Platform.Android;

/// <summary>A handle to an object on the Android side. Strings cross the bridge as .NET strings or as "java.lang.String" objects.</summary>
public class JavaObject
{
    private readonly JavaClassModel _model;

    /// <summary>Constructs a new object of <paramref name="className"/>, such as <c>new JavaObject("java.lang.String", text)</c>.</summary>
    public JavaObject(string className, params object?[] args)
    {
        _model = AndroidBridge.Find(className);
        state = _model.Construct(args ?? [null]);
    }

    /// <summary>Wraps a stand-in's own data as an object of the class <paramref name="model"/> describes.</summary>
    public JavaObject(JavaClassModel model, object? state)
    {
        _model = model;
        this.state = state;
    }

    public string className => _model.name;

    /// <summary>The stand-in's own data of this object (the text of a string, the text and duration of a toast).</summary>
    public object? state { get; }

    public void Call(string method, params object?[] args) => _model.Call(this, method, args ?? [null]);

    public T Call<T>(string method, params object?[] args) =>
        JavaValues.Convert<T>(_model.Call(this, method, args ?? [null]), $"{className}.{method}");

    public override string ToString() => $"{className}@{GetHashCode():x}";
}
