/*
 * Checks that the playing scene's backdrop picture follows the window's size. The first test
 * resizes the real window and polls BackdropWidth, which looks the picture up by name each time,
 * until the repainted texture has the expected width. The theory checks the width calculation
 * alone, without a window.
 */
using Match3.Content;
using Match3.Desktop.Pictures;
using Match3.Desktop.Tests.Support;

namespace Match3.Desktop.Tests.Window;

/// <summary>The backdrop painted again for the window's size, so a large window shows no stretched small picture.</summary>
public sealed class BackdropSizeTests(WindowFixture fixture) : WindowTest(fixture)
{
    private int BackdropWidth()
    {
        Assert.True(backend.pictures.TryGetNamed(PlayingScene.BackgroundSprite, out PictureRegion picture));
        return picture.texture.Width;
    }

    [SkippableFact]
    public void A_larger_window_gets_the_backdrop_painted_at_its_size_and_a_smaller_one_gets_it_back()
    {
        RequireWindow();
        LoadPlayingScene();
        Frames(2);
        Assert.Equal(BackgroundPainter.Width, BackdropWidth());
        try
        {
            Resize(1000, 1000);
            FramesUntil(() => BackdropWidth() == 1000, 5f, "the backdrop is painted 1000 pixels wide");
            Assert.Equal(BackgroundPainter.HeightFor(1000), backend.pictures.TryGetNamed(PlayingScene.BackgroundSprite, out PictureRegion big) ? big.texture.Height : 0);
            Capture("backdrop-1000.png");

            Resize(1600, 900);
            FramesUntil(() => BackdropWidth() == BackdropSizer.MaximumWidth, 5f, "the backdrop is painted at its largest width");
        }
        finally
        {
            // Runs even when an assertion fails, so the window does not stay large, and the wait
            // below needs this resize to see the default backdrop return.
            Resize(Match3.Desktop.Window.WindowOptions.DefaultWidth, Match3.Desktop.Window.WindowOptions.DefaultHeight);
        }
        FramesUntil(() => BackdropWidth() == BackgroundPainter.Width, 5f, "the backdrop is painted at the default size again");
    }

    /// <summary>
    /// The height can decide the width: 600 x 2000 needs 2000 * 450 / 800 = 1125, more than its own
    /// 600. A 300 wide window is raised to 450 and a 1920 wide one cut to 1440.
    /// </summary>
    [Theory]
    [InlineData(450, 800, 450)]
    [InlineData(300, 500, 450)]
    [InlineData(1000, 1000, 1000)]
    [InlineData(600, 2000, 1125)]
    [InlineData(1920, 1080, 1440)]
    public void The_width_to_paint_covers_the_window_within_its_bounds(int width, int height, int expected) =>
        Assert.Equal(expected, BackdropSizer.WidthFor(width, height));
}
