/*
 * Checks the conversion of a gray-and-alpha atlas into one byte of coverage per texel, first in
 * memory and then as drawn. Both tests start from a small synthetic atlas built by GrayAlphaAtlas,
 * whose alpha pattern can be predicted for each texel. The first test compares the cropped image
 * with that source on the CPU. The second uploads the coverage and its gray-and-alpha expansion as
 * two textures, passes both through Draw and compares the pictures read back, which needs a
 * window.
 */
using Match3.Desktop.Drawing;
using Match3.Desktop.Native;
using Match3.Desktop.Tests.Support;
using Match3.Desktop.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Tests.Text;

/// <summary>
/// The font atlas kept as coverage alone, in the rows its glyphs fill: nothing of a glyph is lost,
/// the white corner the shapes draw from is still there, and the one-byte texture draws the very
/// pixels the gray-and-alpha one did.
/// </summary>
public sealed unsafe class CoverageAtlasTests(WindowFixture fixture) : WindowTest(fixture)
{
    private const int Width = 16;
    private const int AtlasHeight = 16;

    /// <summary>
    /// The expected height is used + padding + corner, capped at the atlas's 16 rows: 5 + 2 + 3 =
    /// 10 and 5 + 2 + 0 = 7, while 14 + 2 + 3 = 19 becomes 16.
    /// </summary>
    [Theory]
    // used rows, padding, corner: the crop below the glyphs; one that reaches the atlas's bottom keeps it all.
    [InlineData(5, 2, 3, 10)]
    [InlineData(5, 2, 0, 7)]
    [InlineData(14, 2, 3, 16)]
    public void The_coverage_keeps_the_glyph_rows_and_puts_the_white_corner_below_them(int used, int padding, int corner, int expectedHeight)
    {
        Image atlas = GrayAlphaAtlas(used);
        Image coverage = CoverageAtlas.FromGrayAlpha(atlas, used, padding, corner);
        try
        {
            Assert.Equal((Width, expectedHeight, PixelFormat.UncompressedGrayscale), (coverage.Width, coverage.Height, coverage.Format));
            var alpha = new ReadOnlySpan<byte>(coverage.Data, Width * expectedHeight);
            var source = new ReadOnlySpan<byte>(atlas.Data, Width * AtlasHeight * 2);
            for (int y = 0; y < expectedHeight; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    // In the first case the corner covers rows 7 to 9 and columns 13 to 15. In the
                    // last case 16 is not above 14 + 2, so no corner is expected and each texel
                    // must equal its source alpha.
                    bool inCorner = corner > 0 && expectedHeight > used + padding && y >= expectedHeight - corner && x >= Width - corner;
                    // The source has two bytes a texel, gray then alpha, hence the doubled index
                    // and the + 1.
                    byte expected = inCorner ? (byte)255 : source[(y * Width + x) * 2 + 1];
                    Assert.True(alpha[y * Width + x] == expected, $"Texel ({x}, {y}) holds {alpha[y * Width + x]}, not {expected}.");
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(coverage);
            Raylib.UnloadImage(atlas);
        }
    }

    [SkippableFact]
    public void Labels_draw_the_same_pixels_from_the_one_byte_texture_as_from_gray_and_alpha()
    {
        RequireWindow();
        Assert.True(AlphaTexture.isAvailable, "This GL cannot read a one-channel texture as alpha.");
        Image atlas = GrayAlphaAtlas(AtlasHeight);
        Image coverage = CoverageAtlas.FromGrayAlpha(atlas, AtlasHeight, 0, 0);
        Raylib.UnloadImage(atlas);
        // The mipmaps are made before the expansion, so the two-byte image is derived from the
        // coverage that already has its levels instead of generating its own.
        Raylib.ImageMipmaps(ref coverage);
        Image grayAlpha = CoverageAtlas.ToGrayAlpha(coverage);
        Texture2D oneByte = Raylib.LoadTextureFromImage(coverage);
        Texture2D twoBytes = Raylib.LoadTextureFromImage(grayAlpha);
        Raylib.UnloadImage(coverage);
        Raylib.UnloadImage(grayAlpha);
        try
        {
            // This has to come before Draw, which samples the texture as it is then set up.
            Assert.True(AlphaTexture.ReadAsAlpha(oneByte));
            // Drawn whole and shrunk (the mipmaps), tinted over a colour as a label is.
            byte[] expected = Draw(twoBytes), actual = Draw(oneByte);
            int differing = Enumerable.Range(0, expected.Length).Count(i => expected[i] != actual[i]);
            Assert.True(differing == 0, $"{differing} of {expected.Length} bytes differ between the two textures' pictures.");
            Assert.Contains(expected, b => b != expected[0]);
        }
        finally
        {
            Raylib.UnloadTexture(oneByte);
            Raylib.UnloadTexture(twoBytes);
        }
    }

    /// <summary>A gray-and-alpha atlas as raylib packs one: white with a pattern of coverage in its first rows, empty below.</summary>
    private static Image GrayAlphaAtlas(int usedRows)
    {
        // The pixels come from raylib's allocator because UnloadImage later frees them with
        // raylib's own.
        byte* data = (byte*)Raylib.MemAlloc(Width * AtlasHeight * 2);
        var pixels = new Span<byte>(data, Width * AtlasHeight * 2);
        pixels.Clear();
        for (int y = 0; y < usedRows; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                pixels[(y * Width + x) * 2] = 255;
                // Neighbouring texels get different coverage, so a shifted row or column shows up:
                // (1, 0) holds 37, (0, 1) holds 91 and (15, 0) holds 555 % 256 = 43.
                pixels[(y * Width + x) * 2 + 1] = (byte)((x * 37 + y * 91) % 256);
            }
        }
        return new Image { Data = data, Width = Width, Height = AtlasHeight, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    private static byte[] Draw(Texture2D texture)
    {
        RenderTexture2D target = ColorTarget.Load(48, 24);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(30, 60, 90, 255));
        var whole = new Rectangle(0, 0, texture.Width, texture.Height);
        Raylib.DrawTexturePro(texture, whole, new Rectangle(0, 0, 16, 16), default, 0f, new RColor(250, 200, 40, 255));
        // Shrinking 16 texels to 5 pixels is a factor of 3.2, which lies between the second and
        // third mipmap levels, so trilinear filtering blends the two.
        Raylib.DrawTexturePro(texture, whole, new Rectangle(20, 4, 5, 5), default, 0f, RColor.White);
        Raylib.EndTextureMode();
        Image picture = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        try
        {
            // The bytes are copied into a managed array before the finally block frees the
            // picture; at four bytes a pixel that is 48 x 24 x 4 = 4608.
            return new ReadOnlySpan<byte>(picture.Data, picture.Width * picture.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(picture);
        }
    }
}
