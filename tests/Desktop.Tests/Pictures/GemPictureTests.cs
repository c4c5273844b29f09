/*
 * Checks the painted gem pictures by reading their textures back as pixels, which needs a window.
 * One test reduces each gem to a mask of opaque cells and compares the masks in pairs, so gems
 * must differ in shape and not just in colour. The other follows a picture library from registered
 * but unpainted pictures to finished textures.
 */
using Match3.Board;
using Match3.Content;
using Match3.Desktop.Pictures;
using Match3.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Match3.Desktop.Tests.Pictures;

/// <summary>The painted pictures: one for every name the game settings use, and each gem with an outline of its own.</summary>
public sealed class GemPictureTests(WindowFixture fixture, ITestOutputHelper output) : WindowTest(fixture)
{
    /// <summary>
    /// One grid size for all gems, so that masks can be compared cell by cell whatever the
    /// pictures' sizes.
    /// </summary>
    private const int MaskSize = 64;

    [SkippableFact]
    public void Every_gem_picture_has_an_outline_of_its_own()
    {
        RequireWindow();
        Assert.True(backend.pictures.TryGetNamed(PlayingScene.BackgroundSprite, out _), "There is no background picture.");

        var masks = new Dictionary<GemType, bool[]>();
        foreach (GemType kind in Enum.GetValues<GemType>())
        {
            Assert.True(backend.pictures.TryGetNamed(GameDataContentNames.GemSprite(kind), out PictureRegion region), $"There is no picture of {kind}.");
            Picture picture = Picture.Of(region);
            // Pictures are saved only when this variable names a folder; the checks do not depend
            // on it.
            if (Environment.GetEnvironmentVariable("MATCH3_SCREENSHOTS") is string folder && folder.Length > 0)
                picture.Save(Path.Combine(folder, $"gem-{kind}.png"));
            bool[] mask = picture.OpaqueMask(MaskSize);
            float covered = mask.Count(m => m) / (float)mask.Length;
            // Of the 4096 cells, 1229 to 3686 must be opaque, which rules out a nearly empty
            // picture and a filled square.
            Assert.InRange(covered, 0.3f, 0.9f);
            masks[kind] = mask;
        }

        GemType[] kinds = [.. masks.Keys];
        for (int a = 0; a < kinds.Length; a++)
        {
            // Starting after a compares each pair once and no gem with itself.
            for (int b = a + 1; b < kinds.Length; b++)
            {
                // Shared cells over cells in either mask: 1800 shared of 2000 gives 0.9, which is
                // too alike.
                float overlap = Picture.Overlap(masks[kinds[a]], masks[kinds[b]]);
                output.WriteLine($"{kinds[a]} / {kinds[b]}: {overlap:F2}");
                Assert.True(overlap < 0.85f, $"{kinds[a]} and {kinds[b]} have nearly the same outline ({overlap:P0} overlap).");
            }
        }
    }

    [SkippableFact]
    public void The_gems_are_painted_after_the_first_frame_and_draw_nothing_before()
    {
        RequireWindow();
        var backdrop = new byte[BackgroundPainter.ByteCount];
        BackgroundPainter.PaintPixels(backdrop);
        using PictureLibrary library = PictureLibrary.PaintAll(backdrop);
        Platform.Rendering.Sprite apple = GameDataContent.GemSprite(GemType.Apple);

        // Before: known, so not drawn as a plain box, but without a texture (raylib draws nothing).
        Assert.True(library.TryGet(apple, out PictureRegion before));
        Assert.Equal(0u, before.texture.Id);

        library.PaintPending();

        Assert.True(library.TryGet(apple, out PictureRegion after));
        Assert.NotEqual(0u, after.texture.Id);
        // The middle of the apple, in the painted picture's pixels.
        float scale = GemPainter.PaintedSize / (float)GemPainter.Size;
        // The square is given in GemPainter.Size units and scaled to painted pixels: at a scale of
        // 2 it would start at (192, 256) and be 128 wide.
        var middle = new Raylib_cs.Rectangle(96 * scale, 128 * scale, 64 * scale, 64 * scale);
        Assert.InRange(Picture.Of(after).ShareNear(middle, Palette.AppleRed, 30), 0.5f, 1f);
    }
}
