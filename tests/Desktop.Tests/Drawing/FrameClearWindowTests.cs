using Match3.Desktop.Tests.Support;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Tests.Drawing;

/// <summary>
/// A frame is cleared only when something could show through: an opaque backdrop that hides the
/// whole window makes the clear needless, anything less must not let the last frame's pixels through.
/// </summary>
public sealed class FrameClearWindowTests(WindowFixture fixture) : WindowTest(fixture)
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
        Platform.SpriteRenderer back = backend.renderer.lastFrame.sprites[0].renderer;
        Platform.Vector3 at = back.transform.position;
        if (backdrop == "shifted right by a fifth")
            back.transform.position = new Platform.Vector3(at.x + back.bounds.size.x * 0.2f, at.y, at.z);
        else if (backdrop == "translucent")
            back.color = new Platform.Color(1f, 1f, 1f, 0.5f);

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
}
