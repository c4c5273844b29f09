/*
 * Funnels every computed channel through ToByte, so overbright results saturate instead of
 * wrapping.
 */
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Drawing;

/// <summary>Turns the engine's float colours into raylib's byte colours.</summary>
internal static class ColorConvert
{
    /// <summary>
    /// The factor fades alpha alone; red, green and blue are not premultiplied.
    /// </summary>
    public static RColor ToRaylib(Platform.Mathematics.Color color, float alphaFactor = 1f) =>
        new(ToByte(color.r), ToByte(color.g), ToByte(color.b), ToByte(color.a * alphaFactor));

    /// <summary>
    /// At brightness 1.5 a channel of 200 stops at 255; alpha is kept.
    /// </summary>
    public static RColor Scale(RColor color, float brightness) =>
        new(ToByte(color.R / 255f * brightness), ToByte(color.G / 255f * brightness), ToByte(color.B / 255f * brightness), color.A);

    /// <summary>
    /// 0.5 becomes 127.5, rounded to 128.
    /// </summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
