
namespace Match3.Board;

/// <summary>
/// The game settings: the gem catalogue, the special-gem templates, the named sounds and the combo
/// messages. Scene content fills it in; the game controller holds it so that <see cref="SingletonAsset{T}.instance"/>
/// finds it. The static operations act on that instance.
/// </summary>
public sealed class GameData : SingletonAsset<GameData>
{
    /// <summary>Pixel size of a gem picture; the game code does not read it.</summary>
    public int gemsPixel = 256;

    /// <summary>The catalogue new gems are drawn from; it also holds the special gem's entry.</summary>
    public List<GemData> gems = [];

    public List<SpecialGemData> specialGems = [];

    public List<AudioClipInfo> audioClipInfos = [];

    /// <summary>Message i is shown for combo counter i + 1.</summary>
    public string[] comboMessages = [];

    private static GameData data => instance ?? throw new InvalidOperationException("No GameData asset is loaded.");

    /// <summary>The highest combo counter: the number of combo messages.</summary>
    public static int maxCombo => data.comboMessages.Length;

    /// <summary>The first catalogue entry of the kind, or null.</summary>
    public static GemData? GemOfType(GemType type)
    {
        foreach (GemData gem in data.gems)
            if (gem.type == type)
                return gem;
        return null;
    }

    /// <summary>
    /// A catalogue entry drawn uniformly; an entry listed twice is drawn twice as often. The entry of the
    /// special kind is never drawn: a plain gem of that kind would look like a blender without being one,
    /// and the chain search skips that kind, so its lines would stay on the board. A catalogue without an
    /// ordinary entry is an index failure.
    /// </summary>
    public static GemData RandomGem()
    {
        List<GemData> gems = data.gems;
        int ordinary = 0;
        foreach (GemData gem in gems)
            if (gem.type != GemType.Special)
                ordinary++;

        // The same single uniform draw that choosing from the ordinary entries would make.
        int pick = UniformRandom.Range(0, ordinary);
        foreach (GemData gem in gems)
        {
            if (gem.type == GemType.Special)
                continue;
            if (pick-- == 0)
                return gem;
        }
        throw new IndexOutOfRangeException("The gem catalogue holds no ordinary gem.");
    }

    /// <summary>The template of the first special gem with exactly this name, or null.</summary>
    public static Template? GetSpecialGem(string name)
    {
        foreach (SpecialGemData special in data.specialGems)
            if (special.name == name)
                return special.template;
        return null;
    }

    /// <summary>The clip of the first sound with exactly this name, or null.</summary>
    public static AudioClip? GetAudioClip(string name)
    {
        foreach (AudioClipInfo info in data.audioClipInfos)
            if (info.name == name)
                return info.clip;
        return null;
    }

    /// <summary>The message for combo counter <paramref name="combo"/> + 1; outside [0, maxCombo) an index failure.</summary>
    public static string GetComboMessage(int combo) => data.comboMessages[combo];
}
