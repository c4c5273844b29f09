using Match3.Desktop.Tests.Support;
using Match3.Desktop.Window;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Tests.Drawing.Fast;

/// <summary>
/// The window's backdrop. A frame is cleared only when something could show through: an opaque
/// backdrop that hides the whole window makes the clear needless, anything less must not let the
/// last frame's pixels through. Such a backdrop is copied from a target drawn once, and must look
/// as the picture drawn anew each frame.
/// </summary>
public sealed class BackdropWindowTests(WindowFixture fixture) : WindowTest(fixture)
{
    // A colour the game never draws, left in the window's buffers before each frame under test.
    private static readonly RColor Leftover = new(255, 0, 255, 255);

    public static TheoryData<string, bool> Backdrops => new()
    {
        { "as it is", false },
        { "shifted right by a fifth", true },
        { "translucent", true },
    };

    [SkippableTheory]
    [MemberData(nameof(Backdrops))]
    public void Nothing_of_the_last_frame_shows_through_and_only_a_backdrop_that_hides_the_window_skips_the_clear(string backdrop, bool mustClear)
    {
        RequireWindow();
        LoadPlayingScene();
        Frames(2);
        Platform.Rendering.SpriteRenderer back = backend.renderer.lastFrame.sprites[0].renderer;
        Platform.Mathematics.Vector3 at = back.transform.position;
        if (backdrop == "shifted right by a fifth")
            back.transform.position = new Platform.Mathematics.Vector3(at.x + back.bounds.size.x * 0.2f, at.y, at.z);
        else if (backdrop == "translucent")
            back.color = new Platform.Mathematics.Color(1f, 1f, 1f, 0.5f);

        // Both buffers of the window hold the leftover colour, whichever the next frame draws into.
        for (int i = 0; i < 2; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Leftover);
            Raylib.EndDrawing();
        }
        Picture frame = Capture();

        int leftover = frame.Pixels(new Rectangle(0, 0, frame.width, frame.height)).Count(p => p.Equals(Leftover));
        Assert.True(leftover == 0, $"{leftover} pixels of the last frame show through with the backdrop {backdrop}.");
        Assert.Equal(mustClear, backend.renderer.lastFrame.cleared);
    }

    [SkippableFact]
    public void The_copied_backdrop_looks_as_the_picture_drawn_each_frame_and_a_new_window_size_draws_it_again()
    {
        RequireWindow();
        LoadPlayingScene();
        Frames(2);
        foreach ((int width, int height) in new[] { (WindowOptions.DefaultWidth, WindowOptions.DefaultHeight), (500, 1000), (900, 500), (WindowOptions.DefaultWidth, WindowOptions.DefaultHeight) })
        {
            if (width != Platform.Rendering.Screen.width || height != Platform.Rendering.Screen.height)
                Resize(width, height);
            int redraws = fastDrawer.backdrop.redraws;
            Picture copied = Capture();
            // The backdrop is painted for the window the game opens in: there it needs no target.
            bool ownSize = (width, height) == (WindowOptions.DefaultWidth, WindowOptions.DefaultHeight);
            Assert.Equal(ownSize, fastDrawer.backdrop.copiesPicture);
            Assert.True(ownSize || fastDrawer.backdrop.redraws > redraws,
                $"The backdrop's target was not drawn again for a window of {width} x {height}.");
            Assert.False(backend.renderer.lastFrame.cleared);

            fastDrawer.copyBackdrop = false;
            Picture drawn;
            try
            {
                drawn = Capture();
            }
            finally
            {
                fastDrawer.copyBackdrop = true;
            }
            // Where the backdrop alone shows: the bottom corners, and the margin beside the board.
            foreach (Rectangle area in new[] { new Rectangle(0, height - 40, 40, 40), new Rectangle(width - 40, height - 40, 40, 40), new Rectangle(0, height * 0.3f, 30, height * 0.4f) })
            {
                int worst = 0;
                for (int y = (int)area.Y; y < area.Y + area.Height; y++)
                    for (int x = (int)area.X; x < area.X + area.Width; x++)
                        worst = Math.Max(worst, Picture.Distance(copied[x, y], drawn[x, y]));
                Assert.True(worst <= 2, $"The copied backdrop differs from the picture by {worst} levels in {area} of a {width} x {height} window.");
            }
        }
    }
}
