/*
 * Holds the colours of the game's pictures as red, green, blue and alpha bytes, each set once when
 * the class is initialised. MainColor hands back one of these fields for a gem kind, so retuning a
 * field it returns also changes the colour reported for that kind. A kind its switch does not list
 * comes back as magenta instead of failing, so a new GemType needs an arm there too.
 */
using Match3.Board;
using Raylib_cs;

namespace Match3.Desktop.Pictures;

/// <summary>The colours of the game's pictures. Each gem kind has one main colour that covers most of its picture.</summary>
internal static class Palette
{
    public static readonly Color Outline = new(46, 32, 48, 255);

    public static readonly Color MilkWhite = new(246, 246, 250, 255);
    public static readonly Color MilkShade = new(214, 220, 232, 255);
    public static readonly Color MilkBlue = new(64, 128, 222, 255);

    public static readonly Color AppleRed = new(222, 38, 52, 255);
    public static readonly Color AppleShine = new(250, 150, 150, 255);
    public static readonly Color Stem = new(110, 70, 36, 255);
    public static readonly Color Leaf = new(70, 170, 60, 255);

    public static readonly Color OrangeRind = new(244, 132, 18, 255);
    public static readonly Color OrangePith = new(255, 228, 168, 255);
    /// <summary>
    /// MainColor answers with this colour for an orange, not with OrangeRind, so changing the rind
    /// alone leaves the reported colour as it was.
    /// </summary>
    public static readonly Color OrangeFlesh = new(252, 166, 38, 255);

    public static readonly Color BreadCrust = new(178, 106, 46, 255);
    /// <summary>
    /// Stands for bread in MainColor; BreadCrust does not affect it.
    /// </summary>
    public static readonly Color BreadCrumb = new(240, 200, 136, 255);

    public static readonly Color LettuceGreen = new(86, 182, 58, 255);
    public static readonly Color LettuceLight = new(164, 224, 104, 255);
    public static readonly Color LettuceVein = new(52, 128, 40, 255);

    public static readonly Color CoconutShell = new(104, 66, 38, 255);
    public static readonly Color CoconutHair = new(74, 46, 26, 255);
    public static readonly Color CoconutFlesh = new(250, 248, 238, 255);
    public static readonly Color CoconutWater = new(226, 218, 196, 255);

    public static readonly Color FlowerPetal = new(236, 88, 180, 255);
    public static readonly Color FlowerPetalLight = new(248, 160, 214, 255);
    public static readonly Color FlowerHeart = new(252, 214, 50, 255);

    /// <summary>
    /// MainColor returns this for GemType.Special, the one arm whose kind and colour share no word.
    /// </summary>
    public static readonly Color BlenderGlass = new(164, 218, 240, 255);
    public static readonly Color BlenderGlassShine = new(226, 246, 252, 255);
    public static readonly Color BlenderBase = new(70, 80, 96, 255);
    public static readonly Color BlenderButton = new(232, 56, 60, 255);
    public static readonly Color BlenderSteel = new(180, 188, 200, 255);

    public static readonly Color SkyTop = new(126, 206, 234, 255);
    public static readonly Color SkyBottom = new(40, 88, 160, 255);
    /// <summary>
    /// The only colour here that is not opaque: alpha 40 of 255 covers about 16 percent, so what
    /// lies beneath shows through when it is blended.
    /// </summary>
    public static readonly Color Bubble = new(255, 255, 255, 40);

    /// <summary>The colour that covers most of a kind's picture, as a player would name it.</summary>
    public static Color MainColor(GemType kind) => kind switch
    {
        GemType.Milk => MilkWhite,
        GemType.Apple => AppleRed,
        GemType.Orange => OrangeFlesh,
        GemType.Bread => BreadCrumb,
        GemType.Lettuce => LettuceGreen,
        GemType.Coconut => CoconutShell,
        GemType.Flower => FlowerPetal,
        GemType.Special => BlenderGlass,
        _ => Color.Magenta,
    };
}
