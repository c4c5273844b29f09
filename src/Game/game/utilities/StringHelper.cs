using System.Text;

namespace Match3.Game.Utilities;

/// <summary>String building through one reused builder per thread, so a call allocates only its result.</summary>
public static class StringHelper
{
    private const int InitialCapacity = 50;

    [ThreadStatic]
    private static StringBuilder? _builderCache;

    /// <summary>The calling thread's builder, emptied and ready for use.</summary>
    public static StringBuilder builderCache
    {
        get
        {
            _builderCache ??= new StringBuilder(InitialCapacity);
            return _builderCache.Clear();
        }
    }

    /// <summary>
    /// Composite formatting ("{0}" placeholders). A failure goes to the error log, and the call returns
    /// whatever had been written before it.
    /// </summary>
    public static string Format(string format, params object?[] args)
    {
        StringBuilder builder = builderCache;
        try
        {
            builder.AppendFormat(format, args);
        }
        catch (Exception ex)
        {
            Log.Error(string.Format("format = {0} ex = {1}", format, ex));
        }
        return builder.ToString();
    }

    public static string Append(string first, string second) => builderCache.Append(first).Append(second).ToString();

    /// <summary>A lower-cased copy of <paramref name="src"/> without any of <paramref name="removeChars"/>.</summary>
    public static string ToLowerAndRemove(string src, ISet<char>? removeChars = null)
    {
        StringBuilder builder = builderCache;
        foreach (char c in src)
        {
            if (removeChars is not null && removeChars.Contains(c))
                continue;
            builder.Append(char.IsUpper(c) ? char.ToLowerInvariant(c) : c);
        }
        return builder.ToString();
    }
}
