/*
 * Tests reading a colour from hex text and filling a texture with one colour. The text's length is
 * judged first: anything but six characters gives opaque black, while six characters that do not
 * parse throw.
 */
using Match3.Tests.Support;

namespace Match3.Tests.Game.Utilities;

public class ColorHelpersTests : GameTest
{
    [Theory]
    [InlineData("ff8000", 255, 128, 0)]
    [InlineData("FFffFF", 255, 255, 255)]
    [InlineData("0a0B0c", 10, 11, 12)]
    [InlineData(" f0 1 ", 15, 0, 1)]
    [InlineData("#ff8000", 0, 0, 0)]
    [InlineData("fff", 0, 0, 0)]
    [InlineData("", 0, 0, 0)]
    public void Reads_six_hex_digits_and_gives_black_for_any_other_length(string hex, int r, int g, int b)
    {
        // Spaces count toward the six characters but are accepted within a pair, so " f0 1 "
        // splits into " f", "0 " and " 1", giving 15, 0 and 1.
        Color color = Miscellaneous.ColorHEX(hex);
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, 1f), color);
    }

    [Theory]
    [InlineData("gg0000")]
    [InlineData("12345z")]
    public void Six_characters_that_are_not_hex_fail_to_parse(string hex) =>
        Assert.Throws<FormatException>(() => Miscellaneous.ColorHEX(hex));

    [Fact]
    public void MakeTex_fills_every_pixel_and_uploads_the_texture()
    {
        var colour = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        Texture2D texture = Miscellaneous.MakeTex(3, 2, colour);

        Assert.Equal((3, 2), (texture.width, texture.height));
        Assert.All(texture.GetPixels(), pixel => Assert.Equal(colour, pixel));
        Assert.True(texture.isUploaded);
    }
}
