/*
 * Takes the focus from the real window and checks that the game stops, dims and shows the paused
 * title until the focus returns. A picture taken beforehand is the reference for both the title's
 * white and the dimming. The test is skipped where the focus cannot be taken away.
 */
using Match3.Desktop.Tests.Support;
using Match3.Desktop.Window;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Match3.Desktop.Tests.Window;

/// <summary>The window in the background: the game pauses and the window says so until it comes back.</summary>
public sealed class PausedNoticeTests(WindowFixture fixture) : WindowTest(fixture)
{
    private static readonly RColor White = new(255, 255, 255, 255);

    [SkippableFact]
    public void Losing_the_focus_shows_the_game_paused_under_a_veil_until_the_focus_comes_back()
    {
        RequireWindow();
        LoadPlayingScene();
        FramesUntil(() => ui.mainScreen!.alpha >= 1f, 3f, "the title has faded in");
        Picture playing = Capture();

        Skip.IfNot(X11Focus.DropFocus(), "There is no X display whose focus a test can take away.");
        FramesUntil(() => backend.isPaused, 3f, "the window has noticed it lost the focus");
        float gameTime = Platform.Loop.Time.time;
        Picture paused = Capture("paused.png");

        // Frames go on being counted during the pause while game time stands still, so the notice
        // can be matched to the current frame.
        Assert.Equal(Platform.Loop.Time.frameCount, backend.pausedNotice.lastShownFrame);
        Assert.Equal(gameTime, Platform.Loop.Time.time);
        Rectangle title = backend.pausedNotice.titleRect;
        Assert.True(paused.ShareNear(title, White, 40) > 0.03f, $"\"{PausedNotice.Title}\" is not to be seen.");
        // The same area must be almost free of white before the pause, or white found there later
        // could belong to the game.
        Assert.True(playing.ShareNear(title, White, 40) < 0.01f, "The playing window already showed white there: the check proves nothing.");
        // The bottom corner shows the game's background in every layout; the top belongs to the status bar and the panel.
        var corner = new Rectangle(0, paused.height - 40, 40, 40);
        // A corner with brightness 100 while playing must fall below 70 when paused.
        Assert.True(Brightness(paused, corner) < Brightness(playing, corner) * 0.7f, "The paused game is not dimmed.");

        Raylib.SetWindowFocused();
        FramesUntil(() => !backend.isPaused, 3f, "the window has its focus back");
        // One more frame moves the frame count past the last one that showed the notice.
        Frames(1);
        Assert.True(backend.pausedNotice.lastShownFrame < Platform.Loop.Time.frameCount, "The notice stays after the window came back.");
    }

    /// <summary>
    /// Averages the three channels of each pixel and then all pixels, from 0 to 255; pure red
    /// counts as 85.
    /// </summary>
    private static float Brightness(Picture picture, Rectangle area) =>
        picture.Pixels(area).Average(p => (p.R + p.G + p.B) / 3f);
}
