
namespace Match3.Content;

/// <summary>The game settings of the playing scene: seven ordinary kinds and the blender, four sounds, six combo messages.</summary>
public static class GameDataContent
{
    /// <summary>One message per combo step; the blender's multiplier 5 needs at least five.</summary>
    public static readonly string[] ComboMessages = ["Good!", "Great!", "Super!", "Excellent!", "Amazing!", "Unbelievable!"];

    /// <summary>A new settings asset (it counts as loaded from now on, so <see cref="SingletonAsset{T}.instance"/> finds it).</summary>
    public static GameData Create()
    {
        var data = new GameData { gemsPixel = GameDataContentNames.GemPixels };
        foreach (GemType kind in Enum.GetValues<GemType>())
            data.gems.Add(new GemData { type = kind, sprite = GemSprite(kind), minMatch = 3 });
        data.specialGems.Add(new SpecialGemData { name = Gems.BlenderName, template = Gems.blender });
        data.audioClipInfos.Add(Clip(GameDataContentNames.Music, GameDataContentNames.MusicLength));
        data.audioClipInfos.Add(Clip(GameDataContentNames.Swap, GameDataContentNames.SwapLength));
        data.audioClipInfos.Add(Clip(GameDataContentNames.Match, GameDataContentNames.MatchLength));
        data.audioClipInfos.Add(Clip(GameDataContentNames.Click, GameDataContentNames.ClickLength));
        data.comboMessages = [.. ComboMessages];
        return data;
    }

    /// <summary>The picture of a gem kind, one cell across.</summary>
    public static Sprite GemSprite(GemType kind) =>
        new(GameDataContentNames.GemSprite(kind), GameDataContentNames.GemPixels, GameDataContentNames.GemPixels, GameDataContentNames.GemPixels);

    private static AudioClipInfo Clip(string name, float length) => new() { name = name, clip = new AudioClip(name, length) };
}
