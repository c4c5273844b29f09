namespace Platform.Scenes;

/// <summary>Templates registered under resource paths such as "Prefabs/Gem".</summary>
public static class Resources
{
    private static readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public static void Register(string path, Template template) => _templates[path] = template;

    /// <summary>The template under <paramref name="path"/>, or null.</summary>
    public static Template? Load(string path) => _templates.TryGetValue(path, out Template? t) ? t : null;

    internal static void Clear() => _templates.Clear();
}
