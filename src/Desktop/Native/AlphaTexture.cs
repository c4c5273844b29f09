using Raylib_cs;

namespace Match3.Desktop.Native;

/// <summary>
/// A one-channel texture read as white with that channel as its alpha (the GL's texture swizzle),
/// so that a picture of coverage alone, such as glyphs, needs one byte a texel where raylib's
/// gray-and-alpha format takes two. raylib reads a one-channel texture as gray and opaque.
/// </summary>
internal static unsafe class AlphaTexture
{
    private const int Texture2D = 0x0DE1;
    private const int TextureSwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    private static delegate* unmanaged<int, int, int*, void> _texParameteriv;
    private static bool _looked;

    /// <summary>Whether this GL can read a one-channel texture as alpha; needs the window's context.</summary>
    public static bool isAvailable
    {
        get
        {
            if (!_looked)
            {
                _texParameteriv = (delegate* unmanaged<int, int, int*, void>)GlFunctions.Find("glTexParameteriv");
                _looked = true;
            }
            return _texParameteriv is not null;
        }
    }

    /// <summary>Has the one-channel texture read as white, its channel as alpha; false, changing nothing, where <see cref="isAvailable"/> is false.</summary>
    public static bool ReadAsAlpha(Texture2D texture)
    {
        if (!isAvailable)
            return false;
        int* swizzle = stackalloc int[] { One, One, One, Red };
        Rlgl.EnableTexture(texture.Id);
        _texParameteriv(Texture2D, TextureSwizzleRgba, swizzle);
        Rlgl.DisableTexture();
        return true;
    }
}
