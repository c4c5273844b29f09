/*
 * Bakes an atlas into a temporary copy of the font folder and checks when it is accepted on
 * reading. The constructor fills that folder and Dispose deletes it; xUnit builds a new instance
 * for each test case, so a damaged file or changed font never reaches another case. One test
 * compares a fresh bake with a direct rasterisation, field by field and byte by byte. The others
 * make TryRead return null and then expect FontAtlas.Load to deliver glyphs from the same folder.
 */
using Match3.Desktop.Text;
using Raylib_cs;

namespace Match3.Desktop.Tests.Text;

/// <summary>The atlas the build bakes beside the fonts, read back at start in place of rasterising.</summary>
public sealed unsafe class BakedAtlasTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("baked-atlas-").FullName;

    public BakedAtlasTests()
    {
        foreach (string file in Directory.GetFiles(GameFont.DefaultFolder))
        {
            // An atlas already baked into the default folder is left behind, so the copy starts
            // without one; the test that expects no baked atlas depends on this.
            if (Path.GetFileName(file) != BakedAtlas.FileName)
                File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_baked_atlas_reads_back_as_the_glyphs_rasterised()
    {
        BakedAtlas.Bake(_folder, GameFont.DefaultPixelSize);
        using FontAtlas rasterised = FontAtlas.Rasterise(_folder, GameFont.DefaultPixelSize);
        using FontAtlas? baked = BakedAtlas.TryRead(_folder, GameFont.DefaultPixelSize);

        Assert.NotNull(baked);
        Assert.Null(rasterised.failure);
        Assert.Equal(rasterised.count, baked.count);
        Assert.Equal(rasterised.pixelSize, baked.pixelSize);
        Assert.Equal(rasterised.missing, baked.missing);
        Assert.Equal(rasterised.whitePoint, baked.whitePoint);
        Assert.Equal(Glyphs(rasterised), Glyphs(baked));
        Assert.Equal(rasterised.recs.ToArray(), baked.recs.ToArray());
        Image a = rasterised.image, b = baked.image;
        Assert.Equal((a.Width, a.Height, a.Mipmaps, a.Format), (b.Width, b.Height, b.Mipmaps, b.Format));
        int bytes = MipmappedBytes(a);
        // The pointers are read over the length of the whole mipmap chain, so a difference in a
        // smaller level fails too. Size, level count and format were compared first, which makes
        // one length valid for both images.
        Assert.True(new ReadOnlySpan<byte>(a.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(b.Data, bytes)));
    }

    public static TheoryData<string> Mismatches => new()
    {
        "glyph list changed",
        "font changed",
        "other size",
        "key damaged",
        "cut in the header",
        "cut in the glyphs",
        "cut in the pixels",
        "bytes after the end",
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void An_atlas_that_does_not_match_the_fonts_or_is_not_whole_is_passed_over_for_the_glyphs_rasterised(string mismatch)
    {
        string path = BakedAtlas.Bake(_folder, GameFont.DefaultPixelSize);
        byte[] file = File.ReadAllBytes(path);
        int size = GameFont.DefaultPixelSize;
        switch (mismatch)
        {
            case "glyph list changed":
                File.AppendAllText(Path.Combine(_folder, GameFont.GlyphListFile), "鸡");
                break;
            case "font changed":
                using (var font = new FileStream(Path.Combine(_folder, GameFont.LatinFile), FileMode.Append))
                    font.WriteByte(0);
                break;
            case "other size":
                // Here the files stay as baked and only the requested size changes, so the size
                // itself has to be part of the match.
                size = GameFont.DefaultPixelSize / 2;
                break;
            case "key damaged":
                // Flipping one bit keeps the file's length, so only a comparison of content can
                // reject it, unlike the cuts below.
                file[12] ^= 1;
                File.WriteAllBytes(path, file);
                break;
            case "cut in the header":
                File.WriteAllBytes(path, file[..30]);
                break;
            case "cut in the glyphs":
                File.WriteAllBytes(path, file[..2000]);
                break;
            case "cut in the pixels":
                File.WriteAllBytes(path, file[..^1]);
                break;
            case "bytes after the end":
                File.WriteAllBytes(path, [.. file, 0]);
                break;
        }

        Assert.Null(BakedAtlas.TryRead(_folder, size));
        using FontAtlas loaded = FontAtlas.Load(_folder, size);
        Assert.Null(loaded.failure);
        Assert.True(loaded.count > 0);
    }

    [Fact]
    public void Without_a_baked_atlas_the_glyphs_are_rasterised()
    {
        Assert.Null(BakedAtlas.TryRead(_folder, GameFont.DefaultPixelSize));
        using FontAtlas loaded = FontAtlas.Load(_folder, GameFont.DefaultPixelSize);
        Assert.Null(loaded.failure);
        Assert.True(loaded.count > 0);
    }

    /// <summary>
    /// The glyph's Image is left out because it holds a pointer, which differs between two loads
    /// even when the pixels agree.
    /// </summary>
    private static (int, int, int, int)[] Glyphs(FontAtlas atlas) =>
        [.. atlas.glyphs.ToArray().Select(g => (g.Value, g.OffsetX, g.OffsetY, g.AdvanceX))];

    private static int MipmappedBytes(Image image)
    {
        int bytes = 0;
        // Each level halves both sides, but never below 1: an 8 x 2 image with four levels counts
        // 8 x 2, 4 x 1, 2 x 1 and 1 x 1.
        for (int level = 0, w = image.Width, h = image.Height; level < image.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            bytes += Raylib.GetPixelDataSize(w, h, image.Format);
        return bytes;
    }
}
