using Match3.Ads;
using Match3.Desktop.Drawing;
using Match3.Desktop.Tests.Support;
using Platform.Device;

namespace Match3.Desktop.Tests.Drawing.Fast;

/// <summary>
/// A frame drawn only where it changed from the last one shows what the whole frame drawn anew
/// shows, whether it is drawn into the kept picture and copied onto the window, or drawn onto the
/// back buffer that holds the last frame and shown only where it changed (a software GL); and a
/// frame that would look the same is not shown again.
/// </summary>
public sealed class RetainedFrameTests(WindowFixture fixture) : WindowTest(fixture)
{
    // A label drawn from the fast drawer's sheet and drawn anew may leave an edge pixel a level or
    // two apart (as between the two drawers); a part left undrawn differs by far more.
    private const int Tolerance = 3;

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_frame_drawn_where_it_changed_shows_what_the_whole_frame_drawn_anew_shows(bool showInPlace)
    {
        RequireWindow();
        backend.UseDrawer(plainDrawing: false, showInPlace);
        Skip.If(showInPlace && !backend.showsInPlace, "This GL shows no part of a back buffer (it is no software GL under X11).");
        LoadPlayingScene();
        FramesUntil(() => ui.mainScreen!.alpha >= 1f && VipPanel.instance is { isActiveAndEnabled: true } && StatusBar.visible, 5f,
            "the title has faded in under the panel and the status bar");

        // The menu gem grows in and pulses, and the clocks turn: frames change in part of the window.
        // One after such frames is drawn first where the last changed, then where else it changed.
        Picture? inPart = null;
        DirtyArea change = DirtyArea.None;
        int inPartInARow = 0;
        for (int i = 0; i < 600 && inPart is null; i++)
        {
            Picture shot = Capture();
            change = backend.lastChange;
            inPartInARow = change.isNone || change.isWhole ? 0 : inPartInARow + 1;
            if (inPartInARow >= 3)
                inPart = shot;
        }
        Assert.True(inPart is not null, "No three frames of the title in a row changed in part of the window only.");
        // What the player sees: the X server's picture of the window, of which only a part was shown last.
        Picture? seen = showInPlace ? X11Screen.WindowOf(Environment.ProcessId, inPart!.width, inPart.height) : null;
        Assert.True(!showInPlace || seen is not null, "The X server's picture of the window could not be read.");

        Picture? whole = null;
        backend.Redraw(() => whole = Picture.TakeOver(Match3.Desktop.App.DesktopBackend.ReadScreen()));
        Assert.True(backend.lastChange.isWhole, "A redraw was not drawn whole.");

        (int beyond, int worst) = Differences(inPart!, whole!);
        Assert.True(beyond == 0, $"{beyond} pixels of a frame drawn only in {change} differ from the frame drawn whole (by up to {worst} levels).");
        if (seen is not null)
        {
            (beyond, worst) = Differences(seen, whole!);
            Assert.True(beyond == 0, $"{beyond} pixels of the window as shown after a frame drawn only in {change} differ from the frame drawn whole (by up to {worst} levels).");
        }
    }

    private static (int beyond, int worst) Differences(Picture a, Picture b)
    {
        int beyond = 0, worst = 0;
        for (int y = 0; y < b.height; y++)
        {
            for (int x = 0; x < b.width; x++)
            {
                int distance = Picture.Distance(a[x, y], b[x, y]);
                worst = Math.Max(worst, distance);
                beyond += distance > Tolerance ? 1 : 0;
            }
        }
        return (beyond, worst);
    }

    [SkippableFact]
    public void A_frame_that_would_look_as_the_last_is_not_shown_and_a_changed_one_is()
    {
        RequireWindow();
        LoadPlayingScene();
        FramesUntil(() => ui.mainScreen!.alpha >= 1f && VipPanel.instance is { isActiveAndEnabled: true }, 5f, "the title has faded in under the panel");
        // Until the gem and the clocks stand still for a frame: that frame is only polled.
        FramesUntil(() => !backend.lastFrameDrawn, 5f, "a frame that looks as the last is left unshown");
        Assert.True(backend.lastChange.isNone, $"A frame left unshown changed {backend.lastChange}.");

        // A frame that is read back is always shown, changed or not.
        Picture shot = Capture();
        Assert.True(backend.lastFrameDrawn, "A frame read back was not shown.");
        Assert.Equal(Raylib_cs.Raylib.GetScreenWidth(), shot.width);
    }
}
