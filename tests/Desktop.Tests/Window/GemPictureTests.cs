/*
 * Checks that the background and each gem type have a painted picture, and that gems can be told
 * apart by shape alone. Each gem's picture is reduced to a mask of opaque cells, stored by type,
 * and the masks are then compared pair by pair. A new GemType value is included without a change
 * here.
 */
using Match3.Desktop.Tests.Support;
using Xunit.Abstractions;
using Match3.Desktop.Pictures;

namespace Match3.Desktop.Tests.Window;

/// <summary>The painted pictures: one for every name the game settings use, and each gem with an outline of its own.</summary>
public sealed class GemPictureTests(WindowFixture fixture, ITestOutputHelper output) : WindowTest(fixture)
{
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
            // Pictures are written to disk only when the variable names a folder; the checks do
            // not depend on it.
            if (Environment.GetEnvironmentVariable("MATCH3_SCREENSHOTS") is string folder && folder.Length > 0)
                picture.Save(Path.Combine(folder, $"gem-{kind}.png"));
            bool[] mask = picture.OpaqueMask(MaskSize);
            // The cast keeps the division from being done in integers, which would give 0 for any
            // partly filled mask.
            float covered = mask.Count(m => m) / (float)mask.Length;
            Assert.InRange(covered, 0.3f, 0.9f);
            masks[kind] = mask;
        }

        GemType[] kinds = [.. masks.Keys];
        for (int a = 0; a < kinds.Length; a++)
        {
            // Starting at a + 1 compares each pair once and no gem with itself; five kinds would
            // give ten pairs.
            for (int b = a + 1; b < kinds.Length; b++)
            {
                float overlap = Picture.Overlap(masks[kinds[a]], masks[kinds[b]]);
                output.WriteLine($"{kinds[a]} / {kinds[b]}: {overlap:F2}");
                Assert.True(overlap < 0.85f, $"{kinds[a]} and {kinds[b]} have nearly the same outline ({overlap:P0} overlap).");
            }
        }
    }
}
