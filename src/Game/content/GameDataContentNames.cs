namespace Match3.Content;

/// <summary>
/// The names by which the game settings refer to pictures and sounds. The desktop program makes a picture or a
/// sound for each of these names; nothing else is looked up by name.
/// </summary>
public static class GameDataContentNames
{
    /// <summary>Pixel size of a gem picture; one picture covers one board cell.</summary>
    public const int GemPixels = 256;

    /// <summary>Prefix of every gem picture: "gem/Milk", "gem/Apple", ... "gem/Flower", and "gem/Blender".</summary>
    public const string GemSpritePrefix = "gem/";

    /// <summary>The blender's picture.</summary>
    public const string BlenderSprite = "gem/Blender";

    /// <summary>The music, looped while the scene runs.</summary>
    public const string Music = "bgm";

    /// <summary>Played when a drag asks for a swap.</summary>
    public const string Swap = "swap";

    /// <summary>Played when matched gems are cleared.</summary>
    public const string Match = "match";

    /// <summary>Played by buttons.</summary>
    public const string Click = "click";

    /// <summary>Lengths in seconds that the settings give the sounds; the desktop program's sounds should match them.</summary>
    public const float MusicLength = 16f;
    public const float SwapLength = 0.15f;
    public const float MatchLength = 0.35f;
    public const float ClickLength = 0.08f;

    /// <summary>The picture of an ordinary kind: "gem/" followed by the kind's name, such as "gem/Milk".</summary>
    public static string GemSprite(GemType kind) => kind == GemType.Special ? BlenderSprite : GemSpritePrefix + kind;

    /// <summary>Every gem picture the settings name: the seven ordinary kinds, then the blender.</summary>
    public static IReadOnlyList<string> allGemSprites { get; } =
        [.. Enum.GetValues<GemType>().Select(GemSprite)];

    /// <summary>Every sound the settings name.</summary>
    public static IReadOnlyList<string> allSounds { get; } = [Music, Swap, Match, Click];
}
