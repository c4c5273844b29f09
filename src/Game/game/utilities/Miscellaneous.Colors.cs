using System.Globalization;

namespace Match3.Game.Utilities;

public static partial class Miscellaneous
{
    /// <summary>
    /// An opaque colour from six hexadecimal digits RRGGBB. Any other length (a leading '#' included)
    /// gives opaque black; six characters that are not hexadecimal throw a <see cref="FormatException"/>.
    /// </summary>
    public static Color ColorHEX(string hex)
    {
        if (hex is null || hex.Length != 6)
            return Color.black;
        return new Color(HexPair(hex, 0), HexPair(hex, 2), HexPair(hex, 4), 1f);
    }

    private static float HexPair(string hex, int start) =>
        int.Parse(hex.AsSpan(start, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;

    /// <summary>A new texture of one colour, already uploaded.</summary>
    public static Texture2D MakeTex(int width, int height, Color col)
    {
        var texture = new Texture2D(width, height);
        texture.Fill(col);
        texture.Apply();
        return texture;
    }
}
