
namespace Match3.Content;

/// <summary>
/// The gem templates: the standard gem, whose kind and picture the board sets from the catalogue, and the
/// blender. Both carry a picture, the gem animation state machine and a one-cell collider for the touch hit test.
/// </summary>
public static class Gems
{
    /// <summary>The resource path the board loads the standard gem template from.</summary>
    public const string StandardGemPath = "Prefabs/Gem";

    /// <summary>The name of the blender's template in the game settings.</summary>
    public const string BlenderName = "Blender";

    /// <summary>Drawn above the background.</summary>
    public const int SortingOrder = 1;

    public static Template standard { get; } = new("Gem", root =>
    {
        Build(root);
        root.AddComponent<BaseGem>();
    });

    public static Template blender { get; } = new(BlenderName, root =>
    {
        Build(root).sprite = GameDataContent.GemSprite(GemType.Special);
        root.AddComponent<BlenderGem>()._type = GemType.Special;
    });

    /// <summary>Registers the standard gem template under <see cref="StandardGemPath"/>; a scene builder calls it.</summary>
    public static void RegisterResources() => Resources.Register(StandardGemPath, standard);

    private static SpriteRenderer Build(GameObject root)
    {
        SpriteRenderer picture = root.AddComponent<SpriteRenderer>();
        picture.sortingOrder = SortingOrder;
        root.AddComponent<Animator>().controller = GemsAnimation.controller;
        root.AddComponent<BoxCollider2D>().size = Vector2.one;
        return picture;
    }
}
