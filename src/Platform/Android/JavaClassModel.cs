namespace Platform.Android;

/// <summary>
/// How the desktop stands in for one Android class: its constructor, static fields, static
/// methods and instance methods, each method known by its name and number of arguments. An
/// instance keeps the stand-in's own data in <see cref="JavaObject.state"/>.
/// </summary>
public sealed class JavaClassModel
{
    private readonly object _gate = new();
    private readonly Dictionary<string, object?> _staticFields = [];
    private readonly Dictionary<string, Func<object?[], object?>> _staticMethods = [];
    private readonly Dictionary<string, Func<JavaObject, object?[], object?>> _methods = [];
    private Func<object?[], object?>? _constructor;

    public JavaClassModel(string name) => this.name = name;

    /// <summary>The fully qualified class name, such as "android.widget.Toast".</summary>
    public string name { get; }

    /// <summary>Makes the state of a new instance from the constructor's arguments.</summary>
    public JavaClassModel Constructor(Func<object?[], object?> body)
    {
        lock (_gate)
            _constructor = body;
        return this;
    }

    public JavaClassModel StaticField(string field, object? value)
    {
        lock (_gate)
            _staticFields[field] = value;
        return this;
    }

    public JavaClassModel StaticMethod(string method, int argumentCount, Func<object?[], object?> body)
    {
        lock (_gate)
            _staticMethods[Key(method, argumentCount)] = body;
        return this;
    }

    public JavaClassModel Method(string method, int argumentCount, Func<JavaObject, object?[], object?> body)
    {
        lock (_gate)
            _methods[Key(method, argumentCount)] = body;
        return this;
    }

    internal object? Construct(object?[] args)
    {
        Func<object?[], object?> body;
        lock (_gate)
            body = _constructor ?? throw new JavaException($"java.lang.NoSuchMethodError: {name} has no public constructor");
        return body(args);
    }

    internal object? GetStaticField(string field)
    {
        lock (_gate)
        {
            return _staticFields.TryGetValue(field, out object? value)
                ? value
                : throw new JavaException($"java.lang.NoSuchFieldError: {name}.{field}");
        }
    }

    internal object? CallStatic(string method, object?[] args)
    {
        Func<object?[], object?>? body;
        lock (_gate)
            _staticMethods.TryGetValue(Key(method, args.Length), out body);
        return body is not null
            ? body(args)
            : throw new JavaException($"java.lang.NoSuchMethodError: static {name}.{method} with {args.Length} argument(s)");
    }

    internal object? Call(JavaObject target, string method, object?[] args)
    {
        Func<JavaObject, object?[], object?>? body;
        lock (_gate)
            _methods.TryGetValue(Key(method, args.Length), out body);
        return body is not null
            ? body(target, args)
            : throw new JavaException($"java.lang.NoSuchMethodError: {name}.{method} with {args.Length} argument(s)");
    }

    private static string Key(string method, int argumentCount) => method + "/" + argumentCount;
}
