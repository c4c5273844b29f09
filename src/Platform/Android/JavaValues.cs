namespace Platform.Android;

/// <summary>How values cross the bridge: the .NET type a caller asks for from what the Android side gave.</summary>
public static class JavaValues
{
    public const string stringClassName = "java.lang.String";

    /// <summary>The text of a .NET string or of a "java.lang.String" object; null for null.</summary>
    public static string? TextOf(object? value) => value switch
    {
        null => null,
        string text => text,
        JavaObject { className: stringClassName, state: string text } => text,
        JavaObject other => other.ToString(),
        _ => value.ToString(),
    };

    internal static T Convert<T>(object? value, string source)
    {
        if (value is null)
        {
            return default(T) is null
                ? default!
                : throw new JavaException($"java.lang.NullPointerException: {source} gave null, not a {typeof(T).Name}");
        }
        if (value is T same)
            return same;
        if (typeof(T) == typeof(string) && value is JavaObject { className: stringClassName })
            return (T)(object)TextOf(value)!;
        if (typeof(T) == typeof(JavaObject) && value is string text)
            return (T)(object)new JavaObject(stringClassName, text);
        throw new JavaException($"java.lang.ClassCastException: {source} gave a {value.GetType().Name}, not a {typeof(T).Name}");
    }
}
